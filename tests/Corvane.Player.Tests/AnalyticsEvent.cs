/*
 * Reads an analytics file that holds one JSON object per line into a list of events, in file
 * order, for tests to compare.
 */
using System.Text.Json;

namespace Corvane.Player.Tests;

/// <summary>One named event of the simulated phone's analytics file, with its string parameters.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, string> Parameters)
{
    public static IReadOnlyList<AnalyticsEvent> ReadAll(string file)
    {
        // A run that wrote no events may leave no file; that counts as an empty list, not an
        // error.
        if (!File.Exists(file))
        {
            return [];
        }
        var events = new List<AnalyticsEvent>();
        foreach (var line in File.ReadLines(file).Where(l => l.Length > 0))
        {
            // Text is copied out as strings before the document is disposed at the end of the
            // round. A line that is not valid JSON throws.
            using var record = JsonDocument.Parse(line);
            var root = record.RootElement;
            if (!root.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String)
            {
                continue;
            }
            var parameters = new Dictionary<string, string>();
            if (root.TryGetProperty("params", out var p) && p.ValueKind == JsonValueKind.Object)
            {
                foreach (var property in p.EnumerateObject())
                {
                    // Strings are unescaped, other values keep their JSON text, so 0.85 becomes
                    // "0.85". A repeated name keeps its last value.
                    parameters[property.Name] = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString()! : property.Value.GetRawText();
                }
            }
            events.Add(new AnalyticsEvent(name.GetString()!, parameters));
        }
        return events;
    }
}
