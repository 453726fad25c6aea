namespace Cubrava.Engine;

/// <summary>Why a data folder is not used.</summary>
public enum DataFolderRefusal
{
    /// <summary>The path names something that is not a folder (a file, a FIFO).</summary>
    NotAFolder,

    /// <summary>The folder belongs to another user, or its parent lets others replace it.</summary>
    NotThePlayers,

    /// <summary>Another game that is running holds the folder.</summary>
    InUse,
}
