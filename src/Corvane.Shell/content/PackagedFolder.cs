using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell.Content;

/// <summary>The packaged content folder with a trailing "/", as the start-up reads it (a plain folder here).</summary>
internal static class PackagedFolder
{
    public static string Path => CorvaneEngine.Require().Paths.PackagedContentFolder + "/";
}
