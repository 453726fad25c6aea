using System.Diagnostics;
using Cubrava.Engine;
using Cubrava.SceneData;
using VN;

namespace Cubrava.Bench;

/// <summary>
/// A long run on the real game screen, headless, with the advertising stand-in: game after game
/// ends on a board of isolated single holes, and the revive's easy tray is looked at. It counts
/// the offers, the offered trays of which no piece fits, and the easy deals made for them.
/// <c>dotnet run -c Release --project bench/Cubrava.Bench -- dead-trays [games]</c>
/// </summary>
public static class DeadTrayRun
{
    // One hole in every row and column, none next to another: only the single cell fits.
    private static readonly string[] Holes =
    {
        ".GGGGGGG", "GG.GGGGG", "GGGG.GGG", "GGGGGG.G", "G.GGGGGG", "GGG.GGGG", "GGGGG.GG", "GGGGGGG.",
    };

    public static int Run(int games)
    {
        GameManager.Instance = null;
        LocalData.ClearData();
        Rng.Seed(20261230);
        using var host = new HeadlessHost();
        PrefabLibrary.Register(host.Engine);
        PopupTemplates.Register(host.Engine);
        GameSceneBuilder.Register(host.Engine);
        VNPlatform.CreateServices();
        host.Engine.Scenes.LoadSceneNow(GameSceneBuilder.SceneName);

        int offers = 0;
        int dead = 0;
        int easyDeals = 0;
        var watch = Stopwatch.StartNew();
        for (int game = 0; game < games; game++)
        {
            if (!host.StepUntil(() => GameManager.Instance?.Status == EStatus.PLAY && VNPlatform.Ads!.IsRewardedVideoAvailable(), 600))
            {
                Console.Error.WriteLine("game " + game + " never started");
                return 1;
            }

            host.Step();
            var scene = GameScene.instance!;
            var manager = GameManager.Instance!;
            SetBoard(scene.Board!);
            scene.Left!.SetData(new BlockSetData { BlockInfos = new[,] { { 1, 1 } }, RowCount = 1, ColumnCount = 2 }, EBlockColor.Sky);
            scene.Left.SceneObject.SetActive(true);
            scene.Middle!.SceneObject.SetActive(false);
            scene.Right!.SceneObject.SetActive(false);

            // Picked up and let go: nothing fits, the game ends, and a second later the revive.
            var at = scene.Left.SceneObject.Position;
            host.PointerDown(at);
            host.Step();
            host.PointerUp(at);
            host.Step();
            host.Logs.Clear();
            host.StepUntil(() => BaseScene.Instance?.GetTopPopup() is RevivePopup || manager.Status is EStatus.GAMEOVER or EStatus.BESTSCORE, 300);
            easyDeals += host.Logs.Lines().Count(l => l.StartsWith("[R0] C0 ", StringComparison.Ordinal));
            if (BaseScene.Instance?.GetTopPopup() is RevivePopup popup)
            {
                offers++;
                if (!Fits(scene, scene.Left) && !Fits(scene, scene.Middle) && !Fits(scene, scene.Right))
                {
                    dead++;
                }

                popup.Close();
                host.Step();
            }

            manager.Replay();
            if ((game + 1) % 500 == 0)
            {
                Console.WriteLine($"{game + 1} games: {offers} offers, {dead} with no piece that fits");
            }
        }

        Console.WriteLine($"dead-trays: {games} games in {watch.Elapsed.TotalSeconds:F1} s; {offers} revives offered, "
            + $"{dead} of them ({(offers == 0 ? 0 : 100.0 * dead / offers):F2} %) with no piece that fits; {easyDeals} easy deals");
        return 0;
    }

    private static bool Fits(GameScene scene, BlockSet? slot) =>
        slot != null && slot.SceneObject.ActiveSelf && scene.Board!.CheckBlockSetAnywhere(slot.Data);

    private static void SetBoard(Board board)
    {
        for (int i = 0; i < 8; i++)
        {
            for (int j = 0; j < 8; j++)
            {
                var cell = board.Blocks[i, j]!;
                bool filled = Holes[i][j] != '.';
                if (filled)
                {
                    cell.SetColor(EBlockColor.Green);
                }

                cell.SceneObject.SetActive(filled);
            }
        }
    }
}
