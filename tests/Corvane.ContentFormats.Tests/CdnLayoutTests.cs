/*
 * Checks the CDN folder that CdnLayout.Root builds as platform/mode/version/: "huawei" turns 3
 * into "huawei-3", null and "gp" add nothing, and an empty store still adds the dash, giving "-3".
 */
namespace Corvane.ContentFormats.Tests;

public sealed class CdnLayoutTests
{
    [Theory]
    [InlineData("android", "test", 3, null, "android/test/3/")]
    [InlineData("ios", "production", 12, null, "ios/production/12/")]
    [InlineData("android", "production", 3, "gp", "android/production/3/")]
    [InlineData("android", "production", 3, "huawei", "android/production/huawei-3/")]
    [InlineData("android", "test", 3, "", "android/test/-3/")]
    public void A_version_folder_on_the_cdn(string platform, string mode, int version, string? store, string root)
    {
        Assert.Equal(root, CdnLayout.Root(platform, mode, version, store));
    }
}
