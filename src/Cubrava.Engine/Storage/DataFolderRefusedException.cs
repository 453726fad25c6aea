namespace Cubrava.Engine;

/// <summary>A data folder that the game does not use, with the one line that says why.</summary>
public sealed class DataFolderRefusedException : IOException
{
    public DataFolderRefusedException(DataFolderRefusal reason, string message)
        : base(message)
    {
        Reason = reason;
    }

    public DataFolderRefusal Reason { get; }

    /// <summary>
    /// The status a program ends with for it: 2 for a path that is no folder (as for any unusable
    /// data folder), 3 for a folder another game holds, 4 for one that is not the player's own.
    /// </summary>
    public int ExitStatus => Reason switch
    {
        DataFolderRefusal.InUse => 3,
        DataFolderRefusal.NotThePlayers => 4,
        _ => 2,
    };
}
