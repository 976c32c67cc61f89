using Corvane.Engine.Assets;

namespace Corvane.Engine.UI;

/// <summary>
/// The default UI font of one engine, loaded from its built-in resources once per resources folder. Asking
/// does not open the built-in resources: until something of the engine has, there is no default font.
/// </summary>
internal sealed class DefaultUIFont
{
    private BuiltinResources? _source;
    private UIFont? _font;

    public static UIFont? Of(Engine engine)
    {
        var self = engine.GetOrAddService<DefaultUIFont>();
        var resources = engine.GetService<BuiltinResources>();
        if (resources is null)
        {
            return null;
        }
        if (!ReferenceEquals(resources, self._source))
        {
            self._source = resources;
            try
            {
                self._font = resources.Load<UIFont>(UIFont.DefaultResource);
            }
            catch (AssetLoadException e)
            {
                engine.Log.Error($"UI: the default font cannot be loaded, drawing text with raylib's font: {e.Message}");
                self._font = null;
            }
        }
        return self._font;
    }
}
