using System.Text;

namespace Cubrava;

public static class StringUtils
{
    /// <summary>"TimeAttack" becomes "Time attack": every later capital turns into a blank and its small letter.</summary>
    public static string DisplayCamelCaseString(string? camelCase)
    {
        if (string.IsNullOrEmpty(camelCase))
        {
            return camelCase ?? "";
        }

        var sb = new StringBuilder(camelCase.Length + 4);
        sb.Append(camelCase[0]);
        for (int i = 1; i < camelCase.Length; i++)
        {
            var c = camelCase[i];
            if (char.IsUpper(c))
            {
                sb.Append(' ').Append(char.ToLowerInvariant(c));
            }
            else
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }
}
