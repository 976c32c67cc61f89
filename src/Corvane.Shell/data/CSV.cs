using System.Text;

namespace Corvane.Shell.Data;

/// <summary>Comma-separated text into rows of fields, for small tables that scripts read.</summary>
public static class CSV
{
    /// <summary>
    /// Splits <paramref name="text"/> into rows at carriage returns (a CR LF pair counts once; a lone line
    /// feed is field content) and into fields at commas. A field opened by a double quote runs to the next
    /// lone double quote and may hold commas and line breaks; two double quotes inside it stand for one.
    /// Fields are neither trimmed nor converted. A final line break adds no empty row; a trailing comma
    /// adds an empty field. Null gives null.
    /// </summary>
    public static List<List<string>>? Decode(string? text)
    {
        if (text is null)
        {
            return null;
        }
        var rows = new List<List<string>>();
        var row = new List<string>();
        var field = new StringBuilder();
        var atFieldStart = true;
        var inQuotes = false;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (inQuotes)
            {
                if (ch == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"')
                    {
                        field.Append('"');
                        i++;
                    }
                    else
                    {
                        inQuotes = false;
                    }
                }
                else
                {
                    field.Append(ch);
                }
                continue;
            }
            switch (ch)
            {
                case '\r':
                    row.Add(field.ToString());
                    rows.Add(row);
                    row = [];
                    field.Clear();
                    atFieldStart = true;
                    if (i + 1 < text.Length && text[i + 1] == '\n')
                    {
                        i++;
                    }
                    break;
                case '"' when atFieldStart:
                    inQuotes = true;
                    break;
                case ',':
                    row.Add(field.ToString());
                    field.Clear();
                    atFieldStart = true;
                    break;
                default:
                    field.Append(ch);
                    atFieldStart = false;
                    break;
            }
        }
        if (field.Length > 0)
        {
            row.Add(field.ToString());
        }
        else if (atFieldStart && row.Count > 0)
        {
            row.Add(string.Empty);
        }
        if (row.Count > 0)
        {
            rows.Add(row);
        }
        return rows;
    }
}
