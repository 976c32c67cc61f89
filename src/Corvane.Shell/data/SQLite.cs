using System.Globalization;
using Corvane.Engine;
using Corvane.Lua.Binding;
using Microsoft.Data.Sqlite;

namespace SQLiteExtension;

/// <summary>
/// The key-value store: named tables of text keys and text values in "data.db" of the persistent data
/// folder, with typed setters and getters that store numbers in the culture "en" and booleans as "1"/"0".
/// One instance per engine, reached through <see cref="Instance"/>; main thread only, no locking.
/// SQLite errors and unparsable stored numbers are thrown to the caller, with one exception: a "data.db"
/// that is not a readable database when the store is created (random bytes, a damaged file, a folder in
/// its place) is kept aside under a time-stamped name and a fresh database takes its place.
/// </summary>
public sealed class SQLite : IDisposable
{
    public const string DatabaseFileName = "data.db";

    /// <summary>The prefix of the store's log lines and error messages.</summary>
    public const string LogPrefix = "SQLite>>> ";

    /// <summary>Written on every open, followed directly by the database's full path.</summary>
    public const string OpenLogPrefix = LogPrefix + "open db";

    /// <summary>The error line for a stored NULL: prefix + table + <see cref="NullValueLogKey"/> + key + <see cref="NullValueLogSuffix"/>.</summary>
    public const string NullValueLogPrefix = "SQLITE>>";
    public const string NullValueLogKey = "   Key:";
    public const string NullValueLogSuffix = "   是Null数据";

    /// <summary>The warning written when a damaged database was kept aside; the kept file's path follows it.</summary>
    public const string DamagedLog = LogPrefix + "data.db could not be read and was kept aside as ";

    // SQLite's result codes for "not a database", "damaged image" and "cannot open".
    private const int NotADatabase = 26;
    private const int Corrupt = 11;
    private const int CannotOpen = 14;

    private static readonly CultureInfo Numbers = CultureInfo.GetCultureInfo("en");

    private readonly SqliteConnection _db;
    private readonly EngineLog _log;
    private readonly string _path;

    private SQLite(Engine engine)
    {
        _log = engine.Log;
        _path = engine.Paths.PersistentDataFolder + "/" + DatabaseFileName;
        // Without pooling, CloseDB really releases the file.
        _db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        OpenOrRecover();
    }

    private void OpenOrRecover()
    {
        string? damage;
        try
        {
            Open();
            damage = Check();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is NotADatabase or Corrupt || (e.SqliteErrorCode == CannotOpen && Directory.Exists(_path)))
        {
            damage = e.Message;
        }
        if (damage is null)
        {
            return;
        }
        _db.Close();
        var kept = Corvane.Engine.Platform.DamagedFile.MoveAside(_path, DateTime.UtcNow);
        _log.Warning(DamagedLog + kept + " (" + damage + ")");
        Open();
    }

    /// <summary>Null when the open database reads as sound, else what is wrong with it.</summary>
    private string? Check()
    {
        using var command = Command("PRAGMA quick_check(1)");
        var result = command.ExecuteScalar() as string;
        return result == "ok" ? null : result ?? "no answer to the integrity check";
    }

    /// <summary>The store of the current engine, created and opened on first use.</summary>
    /// <exception cref="SqliteException">The database file cannot be opened.</exception>
    public static SQLite Instance => Engine.Require().GetOrAddService(static e => new SQLite(e));

    /// <summary>Opens "data.db" on the store's connection again (after <see cref="CloseDB"/>).</summary>
    /// <exception cref="InvalidOperationException">The connection is already open.</exception>
    /// <exception cref="SqliteException">The file cannot be opened.</exception>
    public void Open()
    {
        if (_db.State == System.Data.ConnectionState.Open)
        {
            throw new InvalidOperationException(LogPrefix + _path + " is already open");
        }
        _db.Open();
        _log.Info(OpenLogPrefix + _path);
    }

    public void CreateTable(string tableName) =>
        Execute("CREATE TABLE IF NOT EXISTS " + Identifier(tableName) + " (id INTEGER PRIMARY KEY, key TEXT, value TEXT);");

    /// <summary>Removes every row of the table; the table stays.</summary>
    public void DeleteTable(string tableName)
    {
        CreateTable(tableName);
        Execute("DELETE FROM " + Identifier(tableName));
    }

    public bool ContainKey(string tableName, string key)
    {
        CreateTable(tableName);
        using var command = Command("SELECT COUNT(id) as c FROM " + Identifier(tableName) + " WHERE key = $key", ("$key", key));
        using var reader = command.ExecuteReader();
        return reader.Read() && reader.GetInt64(reader.GetOrdinal("c")) > 0;
    }

    /// <summary>Writes the value under the key, replacing an earlier one. A null value is stored as NULL.</summary>
    public void SetValue(string tableName, string key, string? value)
    {
        CreateTable(tableName);
        if (ContainKey(tableName, key))
        {
            Execute("Update " + Identifier(tableName) + " SET value = $value where key = $key", ("$value", value), ("$key", key));
        }
        else
        {
            Execute("INSERT INTO " + Identifier(tableName) + " (key, value) VALUES ($key, $value);", ("$key", key), ("$value", value));
        }
    }

    public void SetValue(string tableName, string key, int value) => SetValue(tableName, key, Text(value));

    public void SetValue(string tableName, string key, bool value) => SetValue(tableName, key, Text(value));

    public void SetValue(string tableName, string key, float value) => SetValue(tableName, key, Text(value));

    public void SetValue(string tableName, string key, double value) => SetValue(tableName, key, Text(value));

    public void SetValue(string tableName, string key, long value) => SetValue(tableName, key, Text(value));

    /// <summary>
    /// The text under the key, or <paramref name="defaultValue"/> when the key is absent. A stored NULL is
    /// logged as an error and read as null.
    /// </summary>
    public string? GetValue(string tableName, string key, string? defaultValue)
    {
        CreateTable(tableName);
        if (!ContainKey(tableName, key))
        {
            return defaultValue;
        }
        using var command = Command("SELECT value FROM " + Identifier(tableName) + " WHERE key = $key", ("$key", key));
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }
        var column = reader.GetOrdinal("value");
        if (reader.IsDBNull(column))
        {
            _log.Error(NullValueLogPrefix + tableName + NullValueLogKey + key + NullValueLogSuffix);
            return null;
        }
        return reader.GetString(column);
    }

    /// <exception cref="FormatException">The stored text is not a 32-bit integer.</exception>
    public int GetValue(string tableName, string key, int defaultValue) =>
        Parse(tableName, key, GetValue(tableName, key, Text(defaultValue)), static (s, c) => (int.TryParse(s, NumberStyles.Integer, c, out var v), v));

    /// <exception cref="FormatException">The stored text is not a number.</exception>
    public float GetValue(string tableName, string key, float defaultValue) =>
        Parse(tableName, key, GetValue(tableName, key, Text(defaultValue)), static (s, c) => (float.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, c, out var v), v));

    /// <exception cref="FormatException">The stored text is not a 64-bit integer.</exception>
    [ScriptHidden]
    public long GetValue(string tableName, string key, long defaultValue) =>
        Parse(tableName, key, GetValue(tableName, key, Text(defaultValue)), static (s, c) => (long.TryParse(s, NumberStyles.Integer, c, out var v), v));

    /// <exception cref="FormatException">The stored text is not a number.</exception>
    public double GetValue(string tableName, string key, double defaultValue) =>
        Parse(tableName, key, GetValue(tableName, key, Text(defaultValue)), static (s, c) => (double.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, c, out var v), v));

    /// <summary>
    /// The 64-bit integer get as scripts call it (a Lua integer default picks it): the stored number as an
    /// integer when it is one, exactly, and otherwise as the floating get reads it, so a stored "0.8" reads 0.8.
    /// </summary>
    /// <exception cref="FormatException">The stored text is not a number.</exception>
    [ScriptName(nameof(GetValue))]
    public object GetStoredNumber(string tableName, string key, long defaultValue)
    {
        var text = GetValue(tableName, key, Text(defaultValue));
        return long.TryParse(text, NumberStyles.Integer, Numbers, out var n)
            ? (object)n
            : Parse(tableName, key, text, static (s, c) => (double.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, c, out var v), v));
    }

    /// <summary>True only when the stored text is exactly "1".</summary>
    public bool GetValue(string tableName, string key, bool defaultValue) =>
        GetValue(tableName, key, Text(defaultValue)) == "1";

    public void Delete(string tableName, string key)
    {
        CreateTable(tableName);
        Execute("DELETE FROM " + Identifier(tableName) + " WHERE key=$key", ("$key", key));
    }

    /// <summary>Closes the connection; every operation but <see cref="Open"/> then throws.</summary>
    public void CloseDB() => _db.Close();

    /// <summary>Closes the connection when the engine that holds the store shuts down.</summary>
    public void Dispose() => _db.Dispose();

    private static string Text(int value) => value.ToString(Numbers);

    private static string Text(long value) => value.ToString(Numbers);

    private static string Text(bool value) => value ? "1" : "0";

    private static string Text(float value) => value.ToString("G7", Numbers);

    private static string Text(double value) => value.ToString("G15", Numbers);

    private static T Parse<T>(string tableName, string key, string? text, Func<string?, CultureInfo, (bool Ok, T Value)> tryParse)
    {
        var (ok, value) = tryParse(text, Numbers);
        return ok
            ? value
            : throw new FormatException($"{LogPrefix}{tableName} key {key}: {(text is null ? "null" : "\"" + text + "\"")} is not a {typeof(T).Name}");
    }

    /// <summary>
    /// The table name as a quoted SQL identifier. Only letters, digits and underscores, not starting with
    /// a digit, are accepted, so a name coming from a script can never change what a statement does.
    /// </summary>
    /// <exception cref="ArgumentException">The name is not such an identifier.</exception>
    private static string Identifier(string tableName)
    {
        if (!IsIdentifier(tableName))
        {
            throw new ArgumentException(
                $"{LogPrefix}table name {(tableName is null ? "null" : "\"" + tableName + "\"")} is not allowed: use letters, digits and '_', not starting with a digit",
                nameof(tableName));
        }
        return "\"" + tableName + "\"";
    }

    private static bool IsIdentifier(string? name)
    {
        if (string.IsNullOrEmpty(name) || char.IsAsciiDigit(name[0]))
        {
            return false;
        }
        foreach (var ch in name)
        {
            if (!char.IsAsciiLetterOrDigit(ch) && ch != '_')
            {
                return false;
            }
        }
        return true;
    }

    private SqliteCommand Command(string sql, params (string Name, string? Value)[] parameters)
    {
        var command = _db.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, (object?)value ?? DBNull.Value);
        }
        return command;
    }

    private void Execute(string sql, params (string Name, string? Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        command.ExecuteNonQuery();
    }
}
