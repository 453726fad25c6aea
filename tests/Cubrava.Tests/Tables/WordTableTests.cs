/*
 * Tests the line rules of the text table and the forbidden-word table on small inline files.
 * LoadText and LoadWords register a string under one fixed resource path and load a new table from
 * it, so the tables go through their normal LoadFromFile route. The cases cover the skipped
 * header, comment lines, escapes, CRLF ends, missing columns, duplicates and a missing resource.
 */
using Cubrava.Engine;

namespace Cubrava.Tests.Tables;

public class WordTableTests : IDisposable
{
    private const string Path = "Tables/test_words";

    private readonly HeadlessHost host_;

    public WordTableTests() => host_ = GameStatics.NewHost();

    public void Dispose() => GameStatics.Close(host_);

    private static TextTable LoadText(string text)
    {
        GameEngine.Current.Resources.RegisterText(Path, text);
        var table = new TextTable();
        table.LoadFromFile(Path);
        return table;
    }

    private static ForbiddenTextTable LoadWords(string text)
    {
        GameEngine.Current.Resources.RegisterText(Path, text);
        var table = new ForbiddenTextTable();
        table.LoadFromFile(Path);
        return table;
    }

    /// <summary>
    /// Language index 0 is the second column, so "three, a, b, c" gives "c" for index 2, while 5
    /// and -1 fall back to the id. The id also comes back for lines that were not stored: the
    /// header, and a line starting with '#'. A space before the '#' makes it an ordinary line. A
    /// written backslash-n becomes a line break and doubled quotes become single ones.
    /// </summary>
    public static TheoryData<string, string, int, string> TextCases => new()
    {
        // file, id, language index, expected text
        { "id\tko\ten\nnl\ta\\nb\tx\n", "nl", 0, "a\nb" },
        { "id\tko\ten\nq\tsay \"\"hi\"\"\tx\n", "q", 0, "say \"hi\"" },
        { "id\tko\ten\nlonely\n", "lonely", 0, "lonely" },
        { "id\tko\ten\nempty\t\n", "empty", 0, "" },
        { "id\tko\ten\n#note\tko\ten\n", "#note", 0, "#note" },
        { "id\tko\ten\n #spaced\tko\ten\n", " #spaced", 1, "en" },
        { "id\tko\ten\r\nhello\t안녕\tHello\r\n\r\nbye\t잘가\tBye\r\n", "hello", 1, "Hello" },
        { "id\tko\ten\r\nhello\t안녕\tHello\r\n\r\nbye\t잘가\tBye\r\n", "bye", 0, "잘가" },
        { "id\tko\ten\nthree\ta\tb\tc\n", "three", 2, "c" },
        { "id\tko\ten\nthree\ta\tb\tc\n", "three", 5, "three" },
        { "id\tko\ten\nthree\ta\tb\tc\n", "three", -1, "three" },
        { "first\tline\tskipped\nother\ta\tb\n", "first", 0, "first" },
    };

    [Theory]
    [MemberData(nameof(TextCases))]
    public void TextTableReadsTheLineRules(string file, string id, int language, string expected)
    {
        Assert.Equal(expected, LoadText(file).GetText(id, language));
    }

    [Fact]
    public void TextOfANullIdIsNull()
    {
        // An unknown id is returned as it is, and null follows the same pattern.
        Assert.Null(LoadText("id\tko\ten\n").GetText(null, 0));
    }

    [Fact]
    public void DuplicateTextIdIsALoadError()
    {
        GameEngine.Current.Resources.RegisterText(Path, "id\tko\ten\na\t1\t2\na\t3\t4\n");
        // The exception leaves LoadFromFile; it is TableManager that turns it into a logged error
        // when it loads its tables.
        Assert.Throws<ArgumentException>(() => new TextTable().LoadFromFile(Path));
    }

    [Theory]
    [InlineData("Admin", false)]
    [InlineData("ADMIN", false)]
    [InlineData("admin", false)]
    [InlineData("administrator", true)]
    [InlineData("myadmin", true)]
    [InlineData("header", true)]
    [InlineData("padded", false)]
    [InlineData("#hidden", true)]
    [InlineData("", false)]
    public void ForbiddenWordsMatchWholeNamesInAnyCase(string name, bool valid)
    {
        // Line 0 is the header; "   " is not blank to the word rule because it has a second field,
        // so it adds an empty word; fields are trimmed only after the empty test.
        var table = LoadWords("header\n#hidden\nadmin\textra\n  padded  \n   \tx\n\n");
        // The header word and the '#' line are not stored, so both names are allowed.
        // "administrator" and "myadmin" pass because a word has to match the entire name.
        Assert.Equal(valid, table.IsValidateName(name));
    }

    [Fact]
    public void EmptyWordListAcceptsEveryName()
    {
        // An empty name is refused only when the list holds an empty word, as the padded line in
        // the test above produces.
        Assert.True(LoadWords("header\n").IsValidateName(""));
    }

    [Fact]
    public void MissingResourceLogsAndLeavesTheTableEmpty()
    {
        host_.Logs.Expect("[Tables/not_there] Text resource not found");
        using var log = new LogCapture();
        var table = new TextTable();
        table.LoadFromFile("Tables/not_there");
        // With no lines loaded the lookup falls back to the id, so a missing file still yields
        // readable text.
        Assert.Equal("hello", table.GetText("hello", 0));
        Assert.Contains("[Tables/not_there] Text resource not found", log.Lines(LogLevel.Error));
    }
}
