using System.Text;

namespace Corvane.Engine.Assets;

/// <summary>Makes an object template from its text; assets it names come from the bundle it is in (or another open one).</summary>
internal static class TemplateImporter
{
    public static SceneObject Import(AssetImportContext c) =>
        TemplateReader.ReadTemplate(c.Engine, c.Name, Encoding.UTF8.GetString(c.Payload), c.ResolveAsset);
}
