using System.Globalization;
using Cubrava.Platform.Sdk;

namespace VN;

/// <summary>Debug text of dictionaries and parameter lists.</summary>
public static class VNExtensions
{
    public static string GetString<TKey, TValue>(IEnumerable<KeyValuePair<TKey, TValue>> dictionary)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var pair in dictionary)
        {
            sb.Append(string.Format(CultureInfo.InvariantCulture, "[{0}:{1}] ", pair.Key, pair.Value));
        }

        return sb.ToString();
    }

    public static string GetString(Parameter[] parameters)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var p in parameters)
        {
            sb.Append(p);
        }

        return sb.ToString();
    }
}
