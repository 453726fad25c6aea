namespace Cubrava;

/// <summary>Words a player name may not be.</summary>
public class ForbiddenTextTable : TableBase
{
    private List<string> _forddenDatas = new();

    public override void LoadFromFile(string path)
    {
        _forddenDatas = new List<string>();
        foreach (var fields in TableUtils.WordTableRows(GetRawStringFromFile(path)))
        {
            if (fields[0].Length == 0)
            {
                continue;
            }

            _forddenDatas.Add(fields[0].Trim());
        }
    }

    /// <summary>False when the name is a listed word as a whole, in any letter case.</summary>
    public bool IsValidateName(string? name)
    {
        foreach (var word in _forddenDatas)
        {
            if (string.Equals(word, name, StringComparison.OrdinalIgnoreCase))
            {
                return false;
            }
        }

        return true;
    }

    public override void Clear() => _forddenDatas.Clear();
}
