using System.Text.Json.Nodes;
using Cubrava.Engine;

namespace Cubrava.Tests.Save;

/// <summary>The stored document as the load logs it: one line, the same content as the stored text.</summary>
public class DocumentLogLineTests
{
    [Fact]
    public void TheLoadLogsTheStoredDocumentAsOneLineWithTheSameContent()
    {
        using var f = new ScreenPartsFixture(localOffset: TimeSpan.FromHours(9));
        f.Data.TutorialPlayed = true;
        f.Data.Classic.BestScore = 91_234;
        f.Scene.Score!.SetScore(120);
        f.Scene.BestScore!.SetBestScore(91_234, true);
        f.Fill(2, 5, EBlockColor.Green);
        f.Offer(f.Scene.Left, EBlockColor.Orange, "###", "#..");
        f.Data.SaveGameData(true);
        var stored = f.Stored;
        Assert.True(stored.Split('\n').Length > 100, "the saver lays the document out a member a line");

        f.Host.Logs.Clear();
        f.Data.LoadGameData();

        var lines = f.Host.Logs.Lines(LogLevel.Info).ToList();
        var line = lines[lines.IndexOf("GameData: LoadGameData") + 1];
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(stored), JsonNode.Parse(line)));

        // Only the layout between tokens is gone: what is left is the stored text's own characters.
        Assert.Equal(string.Concat(stored.Where(c => c is not (' ' or '\n'))), string.Concat(line.Where(c => c != ' ')));
        Assert.StartsWith("{\"NextMonday\":\"", line);
        Assert.Contains("\"BestScore\":91234,\"Playing\":true,", line);
    }

    [Theory]
    // a one-line text is logged as stored
    [InlineData("{ \"TutorialPlayed\": true }", "{ \"TutorialPlayed\": true }")]
    // text inside quotes is kept, escapes and blanks included
    [InlineData("{\n  \"a b\": \"x \\\" }\\n\",\n  \"c\": [\n    1,\n    2\n  ]\n}", "{\"a b\":\"x \\\" }\\n\",\"c\":[1,2]}")]
    // damaged text keeps what separates its words, and a raw line break inside quotes becomes its escape
    [InlineData("{\n  \"Classic\": {\n    \"BestScore\": 12   34\n", "{\"Classic\":{\"BestScore\":12 34")]
    [InlineData("{\r\n  \"a\": \"two\nlines\r\n", "{\"a\":\"two\\nlines\\r\\n")]
    [InlineData("\n\n", "")]
    public void OneLineDropsOnlyTheLayoutBetweenTokens(string text, string expected) => Assert.Equal(expected, JsonOneLine.Of(text));
}
