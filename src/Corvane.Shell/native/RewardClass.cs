namespace Corvane.Shell.Native;

/// <summary>The reward message of the native side; an <c>isskipped</c> above 0 means the user skipped.</summary>
public sealed class RewardClass
{
    public string item_name = "";
    public int amount;
    public int isskipped;
}
