namespace Corvane.Engine;

/// <summary>A scene load that has been asked for; done once the scene is open.</summary>
public sealed class SceneLoadRequest : IRequestHandle
{
    internal SceneLoadRequest(int buildIndex, LoadSceneMode mode)
    {
        BuildIndex = buildIndex;
        Mode = mode;
    }

    public int BuildIndex { get; }

    public LoadSceneMode Mode { get; }

    public Scene? Scene { get; internal set; }

    public bool IsDone => Scene is not null;
}
