/*
 * Pins the package names of the main app and of a sub-app, whose order in the arrays counts, and
 * the way back from a signed file's name to its app.
 */
namespace Corvane.ContentFormats.Tests;

public sealed class PackageNamesTests
{
    [Fact]
    public void The_main_app_and_a_sub_app_ship_scripts_bundles_and_raw_files_in_that_order()
    {
        Assert.Equal(["lua.zip", "mainapp.zip", "mainappraw.zip"], PackageNames.MainPackages);
        Assert.Equal(["gamelua.zip", "game.zip", "gameraw.zip"], PackageNames.ShippedPackagesOf("game"));
        Assert.Equal("mainapp.txt", PackageNames.MainListing);
        Assert.Equal("lua_game", PackageNames.ScriptBundleStemOf("game"));
    }

    /// <summary>
    /// Only the full ending ".zip.txt" marks metadata, so "zip.txt" is the listing of an app called
    /// "zip".
    /// </summary>
    [Theory]
    [InlineData("game.txt", "game", false)]
    [InlineData("game.zip.txt", "game", true)]
    [InlineData("mainapp.txt", "mainapp", false)]
    [InlineData("zip.txt", "zip", false)]
    public void A_signed_file_names_its_app(string file, string app, bool metadata)
    {
        Assert.Equal(app, PackageNames.AppOfSignedFile(file));
        Assert.Equal(metadata, PackageNames.IsMetadataFile(file));
    }
}
