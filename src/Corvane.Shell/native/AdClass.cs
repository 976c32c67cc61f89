namespace Corvane.Shell.Native;

/// <summary>The ad messages of the native side: "ad_type", "error_msg", "ad_id".</summary>
public sealed class AdClass
{
    public int ad_type = (int)AdType.AdTypeNone;
    public string error_msg = "";
    public string ad_id = "";
}
