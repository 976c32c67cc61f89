namespace Corvane.Shell.Content;

/// <summary>The switches and settings behind <see cref="AppConst"/>, kept on the engine so that each engine starts from the defaults.</summary>
internal sealed class AppConstState
{
    public bool UpdateMode;
    public bool DebugMode = true;
    public Config Config = new();

    public static AppConstState Of(Corvane.Engine.Engine engine) => engine.GetOrAddService<AppConstState>();
}
