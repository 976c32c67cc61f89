namespace Corvane.Engine;

/// <summary>Thrown when a destroyed scene object is used as though it still existed.</summary>
public sealed class ObjectDestroyedException(string message) : InvalidOperationException(message)
{
    internal static void ThrowIf(SceneObject target)
    {
        if (target._destroyed)
        {
            throw new ObjectDestroyedException($"the scene object '{target.Name}' has been destroyed");
        }
    }
}
