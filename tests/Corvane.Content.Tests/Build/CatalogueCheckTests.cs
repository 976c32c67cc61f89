namespace Corvane.Content.Tests.Build;

public sealed class CatalogueCheckTests : IDisposable
{
    private const string Catalogue = "mainapp/lua/Comm/Apps.lua";

    private readonly ContentWorkspace _ws = new();

    public void Dispose() => _ws.Dispose();

    [Theory]
    [InlineData("icon = \"icon_counter\"", "icon = \"icon_countr\"", "catalogue entry 'counter': there is no icon 'icon_countr' in mainapp/mainapp_comm.vexa")]
    [InlineData("entry = \"Gallery/Main\"", "entry = \"Gallery/Start\"", "catalogue entry 'gallery': there is no entry script 'Gallery/Start'")]
    [InlineData("{ \"counter/counter_game.vexa\" }", "{ \"counter/counter_sounds.vexa\" }", "catalogue entry 'counter': there is no bundle 'counter/counter_sounds.vexa'")]
    [InlineData("name = \"gallery\"", "name = \"galery\"", "catalogue entry 'galery': there is no app folder 'galery'")]
    [InlineData("icon = \"icon_counter\",", "icon = icon_counter,", "line 58: 'i' does not start a string")]
    public void A_catalogue_entry_naming_what_the_content_lacks_fails_the_build(string from, string to, string problem)
    {
        var path = Path.Combine(_ws.Content, Catalogue);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));

        var (code, _, errors) = _ws.Build();

        Assert.NotEqual(0, code);
        Assert.Contains("Apps.lua", errors);
        Assert.Contains(problem, errors);
    }

    [Fact]
    public void The_repositorys_catalogue_passes()
    {
        var (code, _, errors) = _ws.Build();

        Assert.True(code == 0, errors);
    }
}
