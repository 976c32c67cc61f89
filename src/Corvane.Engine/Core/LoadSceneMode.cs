namespace Corvane.Engine;

public enum LoadSceneMode
{
    /// <summary>Replaces every open scene; persistent objects stay.</summary>
    Single,

    /// <summary>Opens the scene beside those already open.</summary>
    Additive,
}
