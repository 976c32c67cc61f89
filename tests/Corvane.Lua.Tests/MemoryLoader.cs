using System.Text;

namespace Corvane.Lua.Tests;

/// <summary>A loader over a dictionary of scripts that records every name it was asked for.</summary>
public sealed class MemoryLoader : LuaFileLoader
{
    public Dictionary<string, string> Files { get; } = [];

    public List<string> Requests { get; } = [];

    public override byte[]? ReadFile(string fileName)
    {
        Requests.Add(fileName);
        return Files.TryGetValue(fileName, out var source) ? Encoding.UTF8.GetBytes(source) : null;
    }
}
