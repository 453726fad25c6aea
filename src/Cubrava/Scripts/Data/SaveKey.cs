namespace Cubrava;

/// <summary>Names of the player-data sections of a sync.</summary>
public static class SaveKey
{
    public const string User = "user";
    public const string Inventory = "inventory";
    public const string Record = "record";
    public const string Config = "config";
}
