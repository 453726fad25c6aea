using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Cubrava.Engine.Windowing;

/// <summary>
/// The window's mouse buttons and keys as they come, one event at a time. raylib keeps only each
/// button's state at the end of a frame's event poll, so a press and a release within one poll
/// (a touchpad's tap, a quick click) leave no trace there. Its windowing layer (GLFW, built into
/// raylib's library) does call back for every event: the window's button and key callbacks are
/// taken here, each handing the event on to raylib's own callback first and then keeping it.
/// raylib does not export GLFW's functions, so they are found by name in the library's symbol
/// table; where that cannot be done the host reads the state once a frame as before.
/// </summary>
internal static unsafe class WindowEvents
{
    private const int GlfwPress = 1;
    private const int GlfwMouseButtonLeft = 0;
    private const int GlfwModAlt = 0x0004;
    private const int GlfwKeyEscape = 256;
    private const int GlfwKeyEnter = 257;
    private const int GlfwKeyF11 = 300;
    private const int GlfwKeyKeypadEnter = 335;

    /// <summary>Pointer edges kept between two frames at most (far more than a hand can make).</summary>
    private const int MaxPending = 64;

    private static readonly Queue<(Vector2 Position, bool Down)> Buttons = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previousButton_;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> previousKey_;
    private static int backPresses_;
    private static int fullScreenToggles_;
    private static bool escapeDown_;
    private static Task<(Functions Functions, string? Problem)>? found_;

    /// <summary>True once the callbacks are in place: the host then reads the pointer's edges and these keys from here.</summary>
    public static bool Active { get; private set; }

    /// <summary>
    /// Finds the windowing layer's functions in the library's symbol table on another thread, from
    /// the host's start, so that opening the window does not wait for the reading.
    /// </summary>
    public static void FindAhead()
    {
        if (OperatingSystem.IsLinux())
        {
            // A thread of its own: the pool would start up on the window's thread.
            found_ ??= Task.Factory.StartNew(Find, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    /// <summary>
    /// Takes the current window's button and key callbacks, on the window's thread once it is open;
    /// false (with one log line) when the library offers no way to. The callbacks run on that thread,
    /// within raylib's event poll at the end of a frame, as the host's reading of them does.
    /// </summary>
    public static bool Hook()
    {
        if (Active)
        {
            return true;
        }

        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        FindAhead();
        var (functions, problem) = found_!.GetAwaiter().GetResult();
        if (problem == null)
        {
            // The window whose drawing context is current on this thread: raylib's one window.
            var window = functions.CurrentContext();
            if (window == 0)
            {
                problem = "no window is open on this thread";
            }
            else
            {
                previousButton_ = functions.SetMouseButtonCallback(window, &OnButton);
                previousKey_ = functions.SetKeyCallback(window, &OnKey);
            }
        }

        if (problem != null)
        {
            Log.Info($"Host: the window's button events are read once a frame ({problem}); a click shorter than a frame can be missed");
            return false;
        }

        Active = true;
        return true;
    }

    private static (Functions Functions, string? Problem) Find()
    {
        try
        {
            return FindFunctions();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or OverflowException)
        {
            return (default, ex.Message);
        }
    }

    private static (Functions Functions, string? Problem) FindFunctions()
    {
        // raylib's own export gives the library's file and where it is loaded.
        var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        var known = NativeLibrary.GetExport(lib, "InitWindow");
        DlInfo info;
        if (dladdr(known, &info) == 0 || info.FileName == 0 || info.Base == 0)
        {
            return (default, "the graphics library's file was not found");
        }

        var path = Marshal.PtrToStringUTF8(info.FileName) ?? "";
        var symbols = ElfSymbols.Find(path, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback");
        if (symbols == null)
        {
            return (default, "the graphics library has no symbol table");
        }

        if (!symbols.TryGetValue("InitWindow", out var initWindow) || info.Base + (nint)initWindow != known)
        {
            return (default, "the graphics library's symbols do not match where it is loaded");
        }

        if (!symbols.TryGetValue("glfwGetCurrentContext", out var current)
            || !symbols.TryGetValue("glfwSetMouseButtonCallback", out var setButton)
            || !symbols.TryGetValue("glfwSetKeyCallback", out var setKey))
        {
            return (default, "the windowing layer's callbacks were not found");
        }

        return (new Functions(
            (delegate* unmanaged[Cdecl]<nint>)(info.Base + (nint)current),
            (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(info.Base + (nint)setButton),
            (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)(info.Base + (nint)setKey)), null);
    }

    /// <summary>The windowing layer's functions the hook calls.</summary>
    private readonly struct Functions(
        delegate* unmanaged[Cdecl]<nint> currentContext,
        delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>> setMouseButtonCallback,
        delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>> setKeyCallback)
    {
        public readonly delegate* unmanaged[Cdecl]<nint> CurrentContext = currentContext;
        public readonly delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>> SetMouseButtonCallback = setMouseButtonCallback;
        public readonly delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>> SetKeyCallback = setKeyCallback;
    }

    /// <summary>Hands the pointer's edges since the last call to <paramref name="input"/>, in order, each where it happened.</summary>
    public static void DrainPointer(InputState input)
    {
        while (Buttons.TryDequeue(out var e))
        {
            input.SetPointer(e.Position, e.Down);
        }
    }

    /// <summary>Back-key presses since the last call.</summary>
    public static int TakeBackPresses()
    {
        var n = backPresses_;
        backPresses_ = 0;
        return n;
    }

    /// <summary>Whether the back key is held now.</summary>
    public static bool EscapeDown => escapeDown_;

    /// <summary>Full-screen requests (F11, Alt+Enter) since the last call.</summary>
    public static int TakeFullScreenToggles()
    {
        var n = fullScreenToggles_;
        fullScreenToggles_ = 0;
        return n;
    }

    /// <summary>The full-screen key of a key event, as the window gets it (tests feed it too).</summary>
    internal static bool IsFullScreenKey(int key, int mods) =>
        key == GlfwKeyF11 || ((key == GlfwKeyEnter || key == GlfwKeyKeypadEnter) && (mods & GlfwModAlt) != 0);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (previousButton_ != null)
        {
            previousButton_(window, button, action, mods);
        }

        if (button != GlfwMouseButtonLeft)
        {
            return;
        }

        // raylib has just taken this event's place from the motion before it.
        var at = Raylib.GetMousePosition();
        if (Buttons.Count >= MaxPending)
        {
            // Dropped in pairs, so that what is left still alternates.
            Buttons.Dequeue();
            Buttons.Dequeue();
        }

        Buttons.Enqueue((new Vector2(at.X, at.Y), action == GlfwPress));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (previousKey_ != null)
        {
            previousKey_(window, key, scancode, action, mods);
        }

        if (key == GlfwKeyEscape)
        {
            // A held key's repeats are not presses.
            if (action == GlfwPress)
            {
                backPresses_++;
            }

            escapeDown_ = action != 0;
        }
        else if (action == GlfwPress && IsFullScreenKey(key, mods))
        {
            fullScreenToggles_++;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int dladdr(nint address, DlInfo* info);

    /// <summary>Reads the values of named symbols from an ELF64 file's symbol table (the local ones too).</summary>
    internal static class ElfSymbols
    {
        private const uint SymbolTable = 2;

        /// <summary>The values of the named symbols found, or null when the file has no symbol table.</summary>
        public static Dictionary<string, ulong>? Find(string path, params string[] names)
        {
            using var file = File.OpenRead(path);
            using var reader = new BinaryReader(file);
            var ident = reader.ReadBytes(16);
            if (ident.Length < 16 || ident[0] != 0x7F || ident[1] != (byte)'E' || ident[2] != (byte)'L' || ident[3] != (byte)'F'
                || ident[4] != 2 || ident[5] != 1)
            {
                return null;
            }

            file.Position = 0x28;
            var sectionsAt = reader.ReadInt64();
            file.Position = 0x3A;
            int sectionSize = reader.ReadUInt16();
            int sectionCount = reader.ReadUInt16();
            for (int i = 0; i < sectionCount; i++)
            {
                file.Position = sectionsAt + ((long)i * sectionSize);
                reader.ReadUInt32();
                if (reader.ReadUInt32() != SymbolTable)
                {
                    continue;
                }

                file.Position = sectionsAt + ((long)i * sectionSize) + 0x18;
                var at = reader.ReadInt64();
                var size = reader.ReadInt64();
                var link = reader.ReadUInt32();
                file.Position = sectionsAt + ((long)i * sectionSize) + 0x38;
                var entrySize = reader.ReadInt64();
                file.Position = sectionsAt + ((long)link * sectionSize) + 0x18;
                var stringsAt = reader.ReadInt64();
                var stringsSize = reader.ReadInt64();
                file.Position = stringsAt;
                var strings = reader.ReadBytes(checked((int)stringsSize));
                file.Position = at;
                var table = reader.ReadBytes(checked((int)size));
                return Lookup(table, entrySize, strings, names);
            }

            return null;
        }

        private static Dictionary<string, ulong> Lookup(byte[] table, long entrySize, byte[] strings, string[] names)
        {
            var wanted = names.Select(n => Encoding.ASCII.GetBytes(n)).ToArray();
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            for (long at = 0; at + 24 <= table.Length && entrySize >= 24; at += entrySize)
            {
                var name = (int)BitConverter.ToUInt32(table, (int)at);
                var value = BitConverter.ToUInt64(table, (int)at + 8);
                if (name <= 0 || name >= strings.Length || value == 0)
                {
                    continue;
                }

                var end = Array.IndexOf(strings, (byte)0, name);
                var length = (end < 0 ? strings.Length : end) - name;
                for (int w = 0; w < wanted.Length; w++)
                {
                    if (length == wanted[w].Length && strings.AsSpan(name, length).SequenceEqual(wanted[w]))
                    {
                        found[names[w]] = value;
                    }
                }
            }

            return found;
        }
    }
}
