/*
 * Checks the predicate that UnpackRules.SubApp returns for the app "game" by giving it package
 * entry names and comparing each verdict with the table.
 */
namespace Corvane.Shell.Tests.Content;

public sealed class UnpackRulesTests
{
    /// <summary>
    /// After lua_game a bundle name must end or go on with an underscore, so lua_game_level passes
    /// while lua_gamex is refused.
    /// </summary>
    [Theory]
    [InlineData("game/game", true)]
    [InlineData("gameraw/intro.ogg", true)]
    [InlineData("mainappraw/game/x.txt", true)]
    [InlineData("mainappraw/gameraw/x.txt", true)]
    [InlineData("game.txt", true)]
    [InlineData("lua/", true)]
    [InlineData("lua/lua_game.vexa", true)]
    [InlineData("lua/lua_game_level.vexa", true)]
    [InlineData("lua/lua_gamex.vexa", false)]
    [InlineData("lua/lua_game.vexa.bak", false)]
    [InlineData("lua/sub/lua_game.vexa", false)]
    [InlineData("lua/lua.vexa", false)]
    [InlineData("lua/lua_comm.vexa", false)]
    [InlineData("gamex/a", false)]
    [InlineData("mainapp/a", false)]
    [InlineData("mainapp.txt", false)]
    [InlineData("other.txt", false)]
    public void A_sub_app_may_write_its_own_folders_listing_and_script_bundles_only(string name, bool allowed)
    {
        Assert.Equal(allowed, UnpackRules.SubApp("game")(name));
    }
}
