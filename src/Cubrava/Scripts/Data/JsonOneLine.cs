using System.Text;

namespace Cubrava;

/// <summary>
/// A stored JSON text as one line for the log: the layout between its tokens goes, its tokens stay
/// exactly as written. Text that is not JSON at all (a damaged save) keeps what separates its words,
/// and a raw line break inside a quoted text is written as its escape, so the line never breaks.
/// </summary>
public static class JsonOneLine
{
    public static string Of(string text)
    {
        if (text.AsSpan().IndexOfAny('\n', '\r') < 0)
        {
            return text;
        }

        var line = new StringBuilder(text.Length / 2);
        bool inText = false;
        bool escaped = false;
        bool gap = false;
        foreach (var c in text)
        {
            if (inText)
            {
                if (c == '\n')
                {
                    line.Append("\\n");
                }
                else if (c == '\r')
                {
                    line.Append("\\r");
                }
                else
                {
                    line.Append(c);
                }

                if (escaped)
                {
                    escaped = false;
                }
                else if (c == '\\')
                {
                    escaped = true;
                }
                else if (c == '"')
                {
                    inText = false;
                }

                continue;
            }

            if (c is ' ' or '\t' or '\n' or '\r')
            {
                gap = line.Length > 0;
                continue;
            }

            // Layout next to a brace, bracket, comma or colon means nothing; between two other
            // tokens it keeps them apart, as it did in the text.
            if (gap && !IsPunctuation(line[^1]) && !IsPunctuation(c))
            {
                line.Append(' ');
            }

            gap = false;
            line.Append(c);
            inText = c == '"';
        }

        return line.ToString();
    }

    private static bool IsPunctuation(char c) => c is '{' or '}' or '[' or ']' or ',' or ':';
}
