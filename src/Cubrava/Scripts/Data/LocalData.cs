namespace Cubrava;

/// <summary>Holder of the one game state of the process.</summary>
public static class LocalData
{
    public static GameData GameData;

    static LocalData()
    {
        GameData = new GameData();
    }

    /// <summary>Replaces the game state by a new, default one.</summary>
    public static void ClearData()
    {
        GameData = new GameData();
    }

    public static void LoadSyncData()
    {
    }
}
