/*
 * Checks two ways of keeping data: typed preferences saved to a folder, and JSON text read into
 * objects with public fields. The preferences are read back through new instances, so the values
 * must have come from disk.
 */
using Corvane.Engine.Platform;

namespace Corvane.Engine.Tests.Core;

public class PlatformTests
{
    [Fact]
    public void PreferencesKeepTheirTypesAcrossASave()
    {
        var folder = Directory.CreateTempSubdirectory().FullName;
        try
        {
            var prefs = new Preferences(folder);
            prefs.SetInt("MiniVersion", 7);
            prefs.SetFloat("volume", 0.25f);
            prefs.SetString("name", "corvane");
            prefs.Save();

            // A second instance on the same folder shares no memory with the first and sees only
            // what Save wrote.
            var again = new Preferences(folder);
            Assert.Equal(7, again.GetInt("MiniVersion"));
            Assert.Equal(0.25f, again.GetFloat("volume"));
            Assert.Equal("corvane", again.GetString("name"));
            // Reading a key under another type than it was stored with gives the fallback and does
            // not throw.
            Assert.Equal(-1, again.GetInt("name", -1)); // a string is not an integer
            Assert.Equal("", again.GetString("MiniVersion"));
            again.DeleteKey("MiniVersion");
            again.Save();
            // A third instance shows that the deletion was saved as well, not just applied in
            // memory.
            Assert.False(new Preferences(folder).HasKey("MiniVersion"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The field names are the JSON keys, and the initial values are what the test expects for keys
    /// the text leaves out.
    /// </summary>
    public sealed class Config
    {
        public string wrapVersion = "1.0";
        public int resVersion = 3;
        public bool prelaunch = true;
        public string[] names = [];
        public Inner inner = new();
    }

    public sealed class Inner
    {
        public float scale = 1f;
    }

    [Fact]
    public void JsonRecordsFillPublicFieldsAndKeepDefaultsForMissingKeys()
    {
        // Leaves out wrapVersion and prelaunch, gives an empty inner object, and adds a key
        // without a field, which is ignored.
        var c = JsonRecords.FromJson<Config>("""{ "resVersion": 12, "names": ["a","b"], "inner": { }, "unknown": 1 }""");
        Assert.Equal("1.0", c.wrapVersion);
        Assert.Equal(12, c.resVersion);
        Assert.True(c.prelaunch);
        Assert.Equal(["a", "b"], c.names);
        Assert.Equal(1f, c.inner.scale);
        // Malformed text throws; the defaults cover missing keys only.
        Assert.Throws<System.Text.Json.JsonException>(() => JsonRecords.FromJson<Config>("{ not json"));
    }
}
