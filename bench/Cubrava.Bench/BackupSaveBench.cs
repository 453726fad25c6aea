using BenchmarkDotNet.Attributes;
using Cubrava.Engine;

namespace Cubrava.Bench;

/// <summary>
/// The save after a move (document and preference file) while a 10 MB damaged text is kept:
/// once as earlier versions kept it, under a preference written again with every save, and once
/// after the load has moved it into the backup file. Goal: the kept copy costs a save nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MinColumn]
[MaxColumn]
public class BackupSaveBench
{
    private HeadlessHost host_ = null!;

    [Params("in the preference file", "in the backup file")]
    public string Kept { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.Terminal = LogTerminal.Off;
        GameManager.Instance = null;
        LocalData.ClearData();
        host_ = new HeadlessHost();
        var data = LocalData.GameData;
        data.UpdateData();
        data.Classic.BestScore = 1234;
        Prefs.SetString(PreferenceKeys.GameData, data.WriteDocument());
        Prefs.SetString(GameData.BackupKey, "{ damaged " + new string('x', 10 * 1024 * 1024));
        if (Kept == "in the backup file")
        {
            data.LoadGameData();
        }

        host_.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host_.Dispose();

    [Benchmark]
    public void SaveAfterAMove()
    {
        var data = LocalData.GameData;
        data.Classic.BestScore++;
        data.SaveGameData();
        host_.Step();
    }
}
