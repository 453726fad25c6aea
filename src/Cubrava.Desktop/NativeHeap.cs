using System.Runtime.InteropServices;

namespace Cubrava.Desktop;

/// <summary>
/// How the C library's allocator serves the game, set before the game's threads start. By
/// default every thread that allocates gets an arena of its own, and a large block that is freed
/// raises the size from which blocks are mapped on their own: the sprites, faces and outlines made
/// on a dozen threads at start-up would each leave their freed room in an arena of their own, or
/// in the shared one, for as long as the game runs. Here the threads share two arenas, and a large
/// block is always mapped on its own, so that it goes back to the system when it is freed.
/// </summary>
internal static partial class NativeHeap
{
    // mallopt's parameters (malloc.h).
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;

    /// <summary>Blocks of this size and over are mapped on their own.</summary>
    private const int LargeBlock = 128 * 1024;

    public static void Configure()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallOpt(ArenaMax, 2);
            _ = MallOpt(MmapThreshold, LargeBlock);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own ways stay.
        }
    }

    /// <summary>
    /// Collects the garbage made so far and gives its room back to the system: the collected
    /// heap's freed regions, and the C heap's free pages. Called at the start-up's steps (the first
    /// frame up, the sprites uploaded) and once a scene's work ahead is done: a game that
    /// allocates little a frame seldom collects again, and the collector would otherwise keep the
    /// room of the start-up's garbage, the sprites' making most of all, for as long as the game
    /// runs. A blocking collection of a small heap: a few milliseconds, in a quiet frame.
    /// </summary>
    public static void GiveBackGarbage()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: it keeps its free pages.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);
}
