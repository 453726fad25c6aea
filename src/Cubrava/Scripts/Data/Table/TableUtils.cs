using System.Globalization;

namespace Cubrava;

/// <summary>Field parsers with defaults. Numbers are read the same way on every device, whatever its culture.</summary>
public static class TableUtils
{
    public static int ParseInt(string? value, int defaultValue) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var result) ? result : defaultValue;

    public static float ParseFloat(string? value, float defaultValue) =>
        float.TryParse(value, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var result)
            ? result
            : defaultValue;

    public static string ParseString(string? value, string defaultValue) =>
        string.IsNullOrEmpty(value) ? defaultValue : value;

    public static bool ParseBool(string? value, bool defaultValue) =>
        bool.TryParse(value, out var result) ? result : defaultValue;

    /// <summary>Shared by the spawn-rate table: thresholds and weights.</summary>
    internal static bool TryParseDouble(string value, out double result) =>
        double.TryParse(value, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out result);

    /// <summary>The data lines of a word table: line 0 (the header), "#" lines and blank lines are left out.</summary>
    internal static IEnumerable<string[]> WordTableRows(string text)
    {
        var lines = text.Split('\n');
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.StartsWith('#') || string.IsNullOrWhiteSpace(line))
            {
                continue;
            }

            yield return line.Split('\t');
        }
    }
}
