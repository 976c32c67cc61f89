namespace Corvane.Shell.Native;

/// <summary>The album picker's answer.</summary>
public sealed class PickImageFinished
{
    public string path = "";
}
