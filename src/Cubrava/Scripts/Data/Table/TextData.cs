namespace Cubrava;

/// <summary>Texts of the game's display language (language index 1 of the text table).</summary>
public static class TextData
{
    private static TextTable? _textTable;

    public static string? GetText(string? id)
    {
        _textTable ??= TableManager.GetTable<TextTable>(TableName.Text);
        return _textTable == null ? id : _textTable.GetText(id, 1);
    }

    /// <summary>Forgets the text table it found, so that the next text looks it up again.</summary>
    internal static void ResetStatics() => _textTable = null;
}
