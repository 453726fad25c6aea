using System.Text.Json;
using System.Text.Json.Nodes;
using Cubrava.Tests.Game;

namespace Cubrava.Tests.Save;

/// <summary>
/// The saved document sits in the preference file as the JSON it is. A file from the build that
/// kept it as an escaped string (the fixture was written by that build, seven moves into a classic
/// game) still resumes its game, and the next save writes the document in the new form.
/// </summary>
public class StoredFormTests : IDisposable
{
    private readonly string dataDir_ = Path.Combine(Path.GetTempPath(), "cubrava-stored-form-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(dataDir_, true);
        }
        catch (IOException)
        {
        }
    }

    private string PrefsPath => Path.Combine(dataDir_, "prefs.json");

    [Fact]
    public void AGameStoredAsAStringResumesAndIsThenStoredAsJson()
    {
        Directory.CreateDirectory(dataDir_);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Save", "Fixtures", "prefs-with-document-as-string.json"), PrefsPath);
        var earlier = JsonNode.Parse(File.ReadAllText(PrefsPath))!["GameData"]!["string"]!.GetValue<string>();
        var classic = JsonNode.Parse(earlier)!["Classic"]!;
        int storedScore = classic["Score"]!.GetValue<int>();
        int storedCells = classic["Blocks"]!.AsArray().Count(c => c!.GetValue<int>() >= 0);
        Assert.True(storedScore > 0 && storedCells > 0, "the fixture holds a game in progress");

        string board;
        int score;
        using (var f = new GameFixture(seed: 9, dataDirectory: dataDir_))
        {
            f.StartPlay();
            Assert.Equal(storedScore, f.Score);
            Assert.Equal(storedCells, f.Board.GetBlockCount());

            var piece = f.Slots.First(s => s.SceneObject.ActiveSelf && f.Fits(s.Data).Count > 0);
            var (row, column) = f.Fits(piece.Data)[0];
            f.Drop(piece, row, column + GameFixture.FirstColumn(piece.Data));
            Assert.True(f.Score > storedScore, "the move placed nothing");

            using (var file = JsonDocument.Parse(File.ReadAllText(PrefsPath)))
            {
                var document = file.RootElement.GetProperty("GameData");
                Assert.False(document.TryGetProperty("string", out _));
                Assert.Equal(f.Stored, document.GetProperty("json").GetRawText());
                Assert.Equal(f.Score, document.GetProperty("json").GetProperty("Classic").GetProperty("Score").GetInt32());
            }

            board = f.Colours();
            score = f.Score;
            f.Host.Engine.Quit();
            Assert.Empty(f.Errors());
        }

        using var again = new GameFixture(seed: 10, dataDirectory: dataDir_);
        again.StartPlay();
        Assert.Equal(board, again.Colours());
        Assert.Equal(score, again.Score);
        Assert.Empty(again.Errors());
    }
}
