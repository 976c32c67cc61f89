/*
 * Shows which overload a script's call was bound to. Each SetValue hands its form's name and its
 * value to Record, which leaves them in LastForm and LastValue for the test to read. No GetValue
 * looks anything up: it answers from the default it is given.
 */
namespace Corvane.Lua.Tests.Fixtures;

/// <summary>Overloads shaped like the key-value store's: the third argument's type picks the form.</summary>
public sealed class KeyValueStoreShape
{
    public string LastForm { get; private set; } = "";

    public object? LastValue { get; private set; }

    public void SetValue(string table, string key, string value) => Record("string", value);

    public void SetValue(string table, string key, int value) => Record("int", value);

    public void SetValue(string table, string key, bool value) => Record("bool", value);

    public void SetValue(string table, string key, float value) => Record("float", value);

    public void SetValue(string table, string key, double value) => Record("double", value);

    public void SetValue(string table, string key, long value) => Record("long", value);

    public string GetValue(string table, string key, string defaultValue) => "s:" + defaultValue;

    /// <summary>
    /// The int and float forms both add one, so only the result's type tells them apart.
    /// </summary>
    public int GetValue(string table, string key, int defaultValue) => defaultValue + 1;

    public float GetValue(string table, string key, float defaultValue) => defaultValue + 1;

    public long GetValue(string table, string key, long defaultValue) => defaultValue;

    public double GetValue(string table, string key, double defaultValue) => defaultValue * 2;

    public bool GetValue(string table, string key, bool defaultValue) => !defaultValue;

    /// <summary>
    /// Boxing keeps the value's own type, so LastValue holds an int after the int form.
    /// </summary>
    private void Record(string form, object value)
    {
        LastForm = form;
        LastValue = value;
    }
}
