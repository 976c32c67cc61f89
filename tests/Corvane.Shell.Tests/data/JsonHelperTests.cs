/*
 * Checks that JsonHelper.getJsonArray reads a top-level JSON array into public fields or plain
 * numbers, in order, and throws on other text.
 */
using System.Text.Json;

namespace Corvane.Shell.Tests.Data;

public class JsonHelperTests
{
    public sealed class Level
    {
        public string name = "";
        public int stars = -1;
        public float[] times = [];
    }

    [Fact]
    public void ATopLevelArrayReadsAsRecordsInOrder()
    {
        var levels = JsonHelper.getJsonArray<Level>("""[{"name": "forest", "stars": 3, "times": [1.5, 2]}, {"name": "sea"}]""")!;

        Assert.Equal(["forest", "sea"], levels.Select(l => l.name));
        // The second record has no stars, so the initializer's -1 survives, which tells a missing
        // key from a stored 0.
        Assert.Equal([3, -1], levels.Select(l => l.stars));
        Assert.Equal([1.5f, 2f], levels[0].times);
        Assert.Empty(JsonHelper.getJsonArray<Level>("[]")!);
        Assert.Equal([4, 5], JsonHelper.getJsonArray<int>("[4, 5]")!);
    }

    [Theory]
    [InlineData("""[{"name": "forest"}""")]
    [InlineData("""{"name": "forest"}""")]
    public void TextThatIsNotAnArrayOfRecordsThrows(string json) =>
        Assert.ThrowsAny<JsonException>(() => JsonHelper.getJsonArray<Level>(json));
}
