namespace Cubrava.Engine;

/// <summary>What the system tells of a path: its kind, its owner's user and group ids, its permission bits (sticky bit included) and its identity.</summary>
public readonly record struct FileEntry(FileKind Kind, uint Owner, UnixFileMode Mode, ulong Device = 0, ulong Inode = 0, uint Group = 0);
