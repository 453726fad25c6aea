namespace Cubrava.Tests.Game;

/// <summary>
/// A seed repeats a game: the same seed and the same moves give the same trays, colours, bonus
/// cells and scores, move after move, to the end of the game.
/// </summary>
public class SeedTests
{
    private const int MaxMoves = 400;

    [Theory]
    [InlineData(EGameMode.CLASSIC, 5)]
    [InlineData(EGameMode.TIMEATTACK, 6)]
    public void TheSameSeedAndMovesPlayTheSameGame(EGameMode mode, int seed)
    {
        var first = Play(mode, seed);
        var second = Play(mode, seed);

        Assert.True(first.Count > 3, "the game ended before it began");
        Assert.Equal(first, second);
    }

    /// <summary>One game from its first tray to its end: the screen after each move.</summary>
    private static List<string> Play(EGameMode mode, int seed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cubrava-seed-" + Guid.NewGuid().ToString("N"));
        var random = new Random(seed);
        var f = BotTests.Launch(mode, seed, dir);
        try
        {
            f.Host.Step();
            var shown = new List<string> { BotTests.Snapshot(f) };
            while (f.Manager.Status == EStatus.PLAY && shown.Count < MaxMoves)
            {
                BotTests.PlayRandomMove(f, random);
                shown.Add(BotTests.Snapshot(f) + Bonus(f));
            }

            Assert.Empty(f.Errors());
            return shown;
        }
        finally
        {
            f.Dispose();
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    /// <summary>The cells marked as time-bonus cells, row-major.</summary>
    private static string Bonus(GameFixture f)
    {
        var marked = new System.Text.StringBuilder(" bonus");
        for (int i = 0; i < 8; i++)
        {
            for (int j = 0; j < 8; j++)
            {
                if (f.Board.Blocks[i, j]!.IsBonusTime)
                {
                    marked.Append(' ').Append(i * 8 + j);
                }
            }
        }

        return marked.ToString();
    }
}
