/*
 * Exercises the SQLite key-value store through a headless engine and, next to it, through a raw
 * connection to the same file. SQLite.Instance creates and opens the store of the current engine
 * on first use, so the host must exist before a test touches it. Tests write and read through the
 * store, then use Raw or Count to look at rows and tables, or to plant a state such as a NULL
 * value. Log entries are collected from construction on, and Dispose closes the store before the
 * engine goes away.
 */
using System.Globalization;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Microsoft.Data.Sqlite;

namespace Corvane.Shell.Tests.Data;

public sealed class SQLiteTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<LogEntry> _log = [];

    /// <summary>
    /// The handler is attached before any test touches SQLite.Instance, so the message logged on
    /// opening is in the list too.
    /// </summary>
    public SQLiteTests() => _host.Engine.Log.MessageReceived += _log.Add;

    private string DatabasePath => _host.Engine.Paths.PersistentDataFolder + "/" + SQLite.DatabaseFileName;

    public void Dispose()
    {
        // GetService gives null when no store is registered, whereas Instance would open one
        // merely to close it again.
        _host.Engine.GetService<SQLite>()?.CloseDB();
        _host.Dispose();
    }

    /// <summary>A second connection to the file, to see and plant what the store itself cannot.</summary>
    private T Raw<T>(string sql, Func<SqliteCommand, T> run)
    {
        // With pooling on, disposing the connection would leave the file handle open in the pool;
        // without it the file is released as soon as run has returned.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return run(command);
    }

    /// <summary>
    /// SQLite returns COUNT(*) as a boxed 64-bit integer, so the unboxing cast must be to long; a
    /// cast to int would throw.
    /// </summary>
    private long Count(string sql) => Raw(sql, c => (long)c.ExecuteScalar()!);

    [Fact]
    public void TypedValuesAreStoredAsEnglishTextAndReadBackExactly()
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE"); // a decimal comma must not leak into the file
        try
        {
            var db = SQLite.Instance;
            const long timeStamp = 1_766_000_000_123; // milliseconds, well above 2^40
            // Each case holds a key, a typed write, the text expected in the table, a typed read
            // and its result. The result can differ from what was written, because floats keep 7
            // significant digits and doubles 15: 123456789f is stored as 1.234568E+08 and comes
            // back as 123456800f.
            var cases = new (string Key, Action Set, string Text, Func<object> Get, object Expected)[]
            {
                ("s", () => db.SetValue("t", "s", "héllo, 世界"), "héllo, 世界", () => db.GetValue("t", "s", "x")!, "héllo, 世界"),
                ("i", () => db.SetValue("t", "i", -42), "-42", () => db.GetValue("t", "i", 0), -42),
                ("imin", () => db.SetValue("t", "imin", int.MinValue), "-2147483648", () => db.GetValue("t", "imin", 0), int.MinValue),
                ("l", () => db.SetValue("t", "l", timeStamp), "1766000000123", () => db.GetValue("t", "l", 0L), timeStamp),
                ("lmax", () => db.SetValue("t", "lmax", long.MaxValue), "9223372036854775807", () => db.GetValue("t", "lmax", 0L), long.MaxValue),
                ("yes", () => db.SetValue("t", "yes", true), "1", () => db.GetValue("t", "yes", false), true),
                ("no", () => db.SetValue("t", "no", false), "0", () => db.GetValue("t", "no", true), false),
                ("f", () => db.SetValue("t", "f", 1.5f), "1.5", () => db.GetValue("t", "f", 0f), 1.5f),
                ("fneg", () => db.SetValue("t", "fneg", -0.25f), "-0.25", () => db.GetValue("t", "fneg", 0f), -0.25f),
                ("fsmall", () => db.SetValue("t", "fsmall", 1e-10f), "1E-10", () => db.GetValue("t", "fsmall", 0f), 1e-10f),
                ("fbig", () => db.SetValue("t", "fbig", 123456789f), "1.234568E+08", () => db.GetValue("t", "fbig", 0f), 123456800f),
                ("d", () => db.SetValue("t", "d", 0.1), "0.1", () => db.GetValue("t", "d", 0.0), 0.1),
                ("dbig", () => db.SetValue("t", "dbig", 1e20), "1E+20", () => db.GetValue("t", "dbig", 0.0), 1e20),
                ("dsmall", () => db.SetValue("t", "dsmall", -2.5e-7), "-2.5E-07", () => db.GetValue("t", "dsmall", 0.0), -2.5e-7),
                ("dlong", () => db.SetValue("t", "dlong", 1234.56789012345678), "1234.56789012346", () => db.GetValue("t", "dlong", 0.0), 1234.56789012346),
            };
            foreach (var c in cases)
            {
                c.Set();
                // The string getter returns the stored text as it is, so this checks the format in
                // the file, and the next line checks that the typed getter parses it.
                Assert.Equal(c.Text, db.GetValue("t", c.Key, "default"));
                Assert.Equal(c.Expected, c.Get());
            }
            // One row for each case shows that the keys are distinct and that the typed and string
            // reads added nothing.
            Assert.Equal(cases.Length, Count("SELECT COUNT(*) FROM t"));
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even after a failed assertion;
            // otherwise later tests on this thread would run with German formatting.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void AMissingTableOrKeyIsCreatedAndGivesTheDefault()
    {
        var db = SQLite.Instance;
        Assert.Equal("fallback", db.GetValue("fresh", "k", "fallback"));
        Assert.Null(db.GetValue("fresh", "k", (string?)null));
        Assert.Equal(-7, db.GetValue("fresh", "k", -7));
        // 1L << 41 does not fit in 32 bits, so a default passed through an int on its way would
        // come back changed.
        Assert.Equal(1L << 41, db.GetValue("fresh", "k", 1L << 41));
        Assert.Equal(2.5f, db.GetValue("fresh", "k", 2.5f));
        Assert.Equal(0.1, db.GetValue("fresh", "k", 0.1));
        Assert.True(db.GetValue("fresh", "k", true));
        Assert.False(db.GetValue("fresh", "k", false));
        Assert.False(db.ContainKey("other", "k"));
        // ContainKey created the table "other" just as the getters created "fresh", although
        // nothing was written to either.
        Assert.Equal(2, Count("SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name IN ('fresh', 'other')"));
        // A default is only returned, not saved: after these reads the new table still has no
        // rows.
        Assert.Equal(0, Count("SELECT COUNT(*) FROM fresh"));
    }

    [Fact]
    public void OnlyExactlyOneReadsAsTrue()
    {
        var db = SQLite.Instance;
        foreach (var (stored, expected) in new[] { ("1", true), ("true", false), ("True", false), ("0", false), (" 1", false), ("", false) })
        {
            db.SetValue("flags", "b", stored);
            // The default passed is the opposite of the expected answer, so the result can only
            // come from the stored text. For "true" the default is true and the getter must still
            // say false.
            Assert.Equal(expected, db.GetValue("flags", "b", !expected));
        }
    }

    [Fact]
    public void WritesReplaceDeletesRemoveAndDeleteTableEmptiesTheTable()
    {
        var db = SQLite.Instance;
        db.SetValue("mainapp", "need_update", "first");
        db.SetValue("mainapp", "need_update", "none");
        db.SetValue("mainapp", "mainapptxt", "failed");
        // Two writes to the same key leave one row, so a write replaces the value instead of
        // adding a second row.
        Assert.Equal(1, Count("SELECT COUNT(*) FROM mainapp WHERE key = 'need_update'"));
        Assert.Equal("none", db.GetValue("mainapp", "need_update", "x"));

        db.Delete("mainapp", "need_update");
        Assert.False(db.ContainKey("mainapp", "need_update"));
        Assert.True(db.ContainKey("mainapp", "mainapptxt"));

        db.DeleteTable("mainapp");
        Assert.False(db.ContainKey("mainapp", "mainapptxt"));
        Assert.Equal(0, Count("SELECT COUNT(*) FROM mainapp"));
        // The table can be written again right after DeleteTable, without a call to CreateTable.
        db.SetValue("mainapp", "mainapptxt", "success");
        Assert.Equal("success", db.GetValue("mainapp", "mainapptxt", "failed"));
    }

    [Fact]
    public void AStoredNullIsLoggedAndReadsAsNoValueWhileANumberGetterThrows()
    {
        var db = SQLite.Instance;
        db.SetValue("t", "k", "5");
        // The row stays and only its value becomes NULL, so the key is still found and the default
        // does not apply.
        Raw("UPDATE t SET value = NULL WHERE key = 'k'", c => c.ExecuteNonQuery());

        Assert.Null(db.GetValue("t", "k", "default"));
        var line = SQLite.NullValueLogPrefix + "t" + SQLite.NullValueLogKey + "k" + SQLite.NullValueLogSuffix;
        Assert.Contains(_log, e => e.Level == LogLevel.Error && e.Message == line);
        Assert.Throws<FormatException>(() => db.GetValue("t", "k", 0));
        Assert.Throws<FormatException>(() => db.GetValue("t", "k", 0.0));
        // Unlike the number getters, the bool getter does not throw here: a missing value is not
        // "1", so it reads as false in spite of the default true.
        Assert.False(db.GetValue("t", "k", true));

        db.SetValue("t", "k", "12abc");
        var e = Assert.Throws<FormatException>(() => db.GetValue("t", "k", 0L));
        Assert.Contains("12abc", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("mainapp; DROP TABLE mainapp")]
    [InlineData("mainapp WHERE 1=1 --")]
    [InlineData("a\"b")]
    [InlineData("[x]")]
    [InlineData("main.mainapp")]
    [InlineData("1st")]
    [InlineData("naïve")]
    [InlineData("two words")]
    [InlineData("")]
    public void ATableNameThatIsNotAnIdentifierIsRefusedByEveryOperation(string name)
    {
        // A table name cannot be bound as an SQL parameter, so it is checked before it becomes
        // part of a statement. The cases cover separators, quotes, a leading digit, a non-ASCII
        // letter, a space and the empty name.
        var db = SQLite.Instance;
        db.SetValue("mainapp", "k", "kept");
        var refused = new Action[]
        {
            () => db.CreateTable(name),
            () => db.DeleteTable(name),
            () => db.ContainKey(name, "k"),
            () => db.SetValue(name, "k", "v"),
            () => db.SetValue(name, "k", 1L),
            () => db.GetValue(name, "k", "v"),
            () => db.GetValue(name, "k", true),
            () => db.Delete(name, "k"),
        };
        foreach (var operation in refused)
        {
            var e = Assert.Throws<ArgumentException>(operation);
            // The message quotes the refused name, so even the empty one can be seen, as a pair of
            // quotes.
            Assert.Contains("\"" + name + "\"", e.Message, StringComparison.Ordinal);
        }
        Assert.Equal("kept", db.GetValue("mainapp", "k", "lost"));
        // The seeded table is still the only one, so no refused call created a table before it
        // threw.
        Assert.Equal(1, Count("SELECT COUNT(*) FROM sqlite_master WHERE type = 'table'"));
    }

    [Fact]
    public void IdentifierNamesWorkEvenWhenTheyAreSqlKeywordsAndKeysAreNeverSql()
    {
        var db = SQLite.Instance;
        string[] names = ["_private", "order", "Table_2", "select"];
        // Spliced into a statement, this key would turn the condition into key = 'k' OR '1'='1'
        // and match every row. Delete would then also remove "other", and the count of 1 below
        // would be 0.
        const string key = "k' OR '1'='1";
        foreach (var name in names)
        {
            db.SetValue(name, key, name);
            db.SetValue(name, "other", "x");
        }
        foreach (var name in names)
        {
            Assert.Equal(name, db.GetValue(name, key, "missing"));
            db.Delete(name, key);
            Assert.Equal(1, Count($"SELECT COUNT(*) FROM \"{name}\""));
        }
    }

    [Fact]
    public void TheDatabaseLivesInThePersistentFolderOncePerEngineAndOutlivesIt()
    {
        // Both engines share this folder, so the second one finds the file that the first one
        // left.
        var root = Directory.CreateTempSubdirectory().FullName;
        try
        {
            using (var first = new HeadlessHost(new EngineOptions { DataRoot = root }))
            {
                var entries = new List<LogEntry>();
                first.Engine.Log.MessageReceived += entries.Add;
                var db = SQLite.Instance;
                Assert.Same(db, SQLite.Instance);
                db.SetValue("mainapp", "home_loading_start_time", 1_766_000_000_123L);
                var path = first.Engine.Paths.PersistentDataFolder + "/data.db";
                // Instance is read twice but the open message appears once, so the second read
                // neither reopened the file nor logged anything else.
                Assert.Equal([SQLite.OpenLogPrefix + path], entries.Select(e => e.Message));
                Assert.True(File.Exists(path));
                db.CloseDB();
            }
            using (var second = new HeadlessHost(new EngineOptions { DataRoot = root }))
            {
                Assert.Equal(1_766_000_000_123L, SQLite.Instance.GetValue("mainapp", "home_loading_start_time", 0L));
                SQLite.Instance.CloseDB();
            }
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void AClosedStoreThrowsUntilOpenedAgainAndOpeningTwiceThrows()
    {
        var db = SQLite.Instance;
        db.SetValue("t", "k", "v");
        // The first use of Instance has already opened the store, so Open is valid only after
        // CloseDB.
        Assert.Throws<InvalidOperationException>(db.Open);

        db.CloseDB();
        Assert.Throws<InvalidOperationException>(() => db.SetValue("t", "k", "w"));
        Assert.Throws<InvalidOperationException>(() => db.GetValue("t", "k", "x"));

        db.Open();
        Assert.Equal("v", db.GetValue("t", "k", "x"));
        // One message comes from the first use of Instance and one from the reopening; the refused
        // Open above adds none.
        Assert.Equal(2, _log.Count(e => e.Message == SQLite.OpenLogPrefix + DatabasePath));
    }

    [Fact]
    public void AFileThatCannotBeOpenedThrowsAndLeavesNoStoreBehind()
    {
        // Not a damaged database but a folder that cannot hold one: nothing to keep aside, the error stands.
        var folder = _host.Engine.Paths.PersistentDataFolder;
        // A plain file takes the folder's name, so the database path below it cannot be opened.
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "a file where the folder belongs");
        Assert.Throws<SqliteException>(() => SQLite.Instance);
        // A store that failed to open is not registered with the engine, so the next use of
        // Instance tries again, and succeeds once the folder is back.
        Assert.Null(_host.Engine.GetService<SQLite>());

        File.Delete(folder);
        Directory.CreateDirectory(folder);
        SQLite.Instance.SetValue("t", "k", 1);
        Assert.Equal(1, SQLite.Instance.GetValue("t", "k", 0));
    }
}
