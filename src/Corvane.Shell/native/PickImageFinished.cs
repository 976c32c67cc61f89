namespace Corvane.Shell;

/// <summary>The album picker's answer.</summary>
public sealed class PickImageFinished
{
    public string path = "";
}
