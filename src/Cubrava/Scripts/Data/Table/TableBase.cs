using Cubrava.Engine;

namespace Cubrava;

/// <summary>A data table read from a tab-separated text resource.</summary>
public abstract class TableBase
{
    public abstract void LoadFromFile(string path);

    public abstract void Clear();

    /// <summary>
    /// The whole text of the resource, or "" (with an error line) when it cannot be read. CRLF line
    /// ends read as LF, so a table saved on another system gives the same table.
    /// </summary>
    public string GetRawStringFromFile(string path)
    {
        try
        {
            var text = Resources.LoadText(path);
            if (text == null)
            {
                Log.Error("[" + path + "] Text resource not found");
                return "";
            }

            return text.Contains('\r') ? text.Replace("\r\n", "\n", StringComparison.Ordinal) : text;
        }
        catch (Exception e)
        {
            Log.Error("[" + path + "] " + e.Message, e);
            return "";
        }
    }
}
