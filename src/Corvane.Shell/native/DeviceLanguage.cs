/*
 * Turns a culture into an English language name; Chinese is split by script, because the
 * two-letter code zh covers both forms.
 */
using System.Globalization;

namespace Corvane.Shell.Native;

/// <summary>The device's language as a name such as "English", "ChineseSimplified" or "ChineseTraditional".</summary>
internal static class DeviceLanguage
{
    public static string Name => Of(CultureInfo.InstalledUICulture);

    internal static string Of(CultureInfo culture)
    {
        if (culture.TwoLetterISOLanguageName != "zh")
        {
            // The invariant culture reports "iv" and names no language, so it counts as English;
            // fr-CA is cut to fr and gives "French".
            return culture.TwoLetterISOLanguageName == "iv" ? "English" : new CultureInfo(culture.TwoLetterISOLanguageName).EnglishName;
        }
        var name = culture.Name;
        // zh-TW and zh-Hant-HK are traditional; zh-CN and plain zh are simplified.
        var traditional = name.Contains("Hant", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith("MO", StringComparison.OrdinalIgnoreCase);
        return traditional ? "ChineseTraditional" : "ChineseSimplified";
    }
}
