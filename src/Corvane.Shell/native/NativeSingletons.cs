namespace Corvane.Shell;

/// <summary>The adapters' singletons, kept on the current engine so that each engine starts without them.</summary>
internal static class NativeSingletons
{
    public static T Get<T>(Func<T> create) where T : class
    {
        var engine = Engine.Engine.Require();
        var instance = engine.GetService<T>();
        if (instance is null)
        {
            instance = create();
            engine.SetService(instance);
        }
        return instance;
    }
}
