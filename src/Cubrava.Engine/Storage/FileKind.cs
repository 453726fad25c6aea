namespace Cubrava.Engine;

/// <summary>What a path holds, as the system tells it without opening it.</summary>
public enum FileKind
{
    Regular,
    Directory,
    Link,
    Fifo,
    Socket,
    CharacterDevice,
    BlockDevice,
    Unknown,
}
