using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Arcshot.Desktop;

/// <summary>
/// Counts the mouse button presses and releases GLFW reports, so that a click whose press and release
/// both arrive within one of raylib's polls (a touchpad tap, a frame that hitched) is not lost: raylib
/// keeps only the button state at the poll. raylib's library links GLFW in without exporting it, so
/// the functions are found by name in the library's own symbol table and placed relative to one of
/// its exports; a callback goes in front of raylib's own, which it still calls with every event.
/// Where any of this is not possible (another system, a library without its symbol table, no
/// window yet) nothing is hooked and the mouse is read by its state alone, as before.
/// </summary>
internal static unsafe class GlfwMouseHook
{
    public const int Buttons = 3;

    const string Anchor = "IsMouseButtonDown", Check = "IsKeyDown";
    const string SetCallback = "glfwSetMouseButtonCallback", CurrentContext = "glfwGetCurrentContext";
    /// <summary>GLFW's own entry for a button event from the system; tests feed events through it.</summary>
    const string InputClick = "_glfwInputMouseClick", InputKey = "_glfwInputKey";

    // 0: not looked up yet, 1: being looked up on a worker, 2: done (available or not).
    static int lookup;
    static readonly ManualResetEventSlim lookedUp = new();
    static bool available;
    static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> setCallback;
    static delegate* unmanaged[Cdecl]<IntPtr> currentContext;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> inputClick;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> inputKey;
    static IntPtr raylibCallback;
    static IntPtr hookedWindow;

    static readonly int[] presses = new int[Buttons];
    static readonly int[] releases = new int[Buttons];

    /// <summary>Why the hook is not available, when it is not.</summary>
    public static string? Unavailable { get; private set; }

    /// <summary>
    /// Makes sure the current window's button events pass through the counter; true when they do.
    /// Done at every poll, as cheap as it is (two of GLFW's field reads and a write): a window made
    /// anew, even at the same address, comes with raylib's callback again.
    /// </summary>
    public static bool Ensure()
    {
        Prepare();
        if (Volatile.Read(ref lookup) != 2 || !available) return false;
        var window = currentContext();
        if (window == IntPtr.Zero) return false;
        var ours = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton;
        var previous = setCallback(window, ours);
        if (previous != ours)
        {
            raylibCallback = previous;
            Array.Clear(presses);
            Array.Clear(releases);
        }
        hookedWindow = window;
        return true;
    }

    /// <summary>
    /// Starts looking GLFW's functions up on a worker (reading the library's symbol table takes some
    /// 20 ms, too long for the first frame); until it is done the mouse is read by its state alone.
    /// </summary>
    public static void Prepare()
    {
        if (Interlocked.CompareExchange(ref lookup, 1, 0) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            // A failure here only leaves the mouse read by state; it must not end the game from a worker.
            try { Resolve(); }
            catch (Exception e) { available = false; Unavailable = e.Message; }
            Volatile.Write(ref lookup, 2);
            lookedUp.Set();
        }, null);
    }

    /// <summary>Waits for the look-up (tests); true when the hook can be used.</summary>
    internal static bool WaitUntilLookedUp(TimeSpan timeout)
    {
        Prepare();
        return lookedUp.Wait(timeout) && available;
    }

    /// <summary>Presses and releases of a button since the last call, then counts afresh.</summary>
    public static (int Presses, int Releases) Take(int button)
    {
        var taken = (presses[button], releases[button]);
        presses[button] = 0;
        releases[button] = 0;
        return taken;
    }

    /// <summary>Feeds a button event to GLFW as the system would (for tests): it reaches the window's callback.</summary>
    internal static bool FeedButton(int button, bool press)
    {
        if (!Ensure() || inputClick == null) return false;
        inputClick(hookedWindow, button, press ? 1 : 0, 0);
        return true;
    }

    /// <summary>Feeds a key event (a GLFW key code) to GLFW as the system would (for tests).</summary>
    internal static bool FeedKey(int glfwKey, bool press)
    {
        if (!Ensure() || inputKey == null) return false;
        inputKey(hookedWindow, glfwKey, 0, press ? 1 : 0, 0);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if ((uint)button < Buttons)
        {
            if (action == 1) presses[button]++;
            else if (action == 0) releases[button]++;
        }
        if (raylibCallback != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)raylibCallback)(window, button, action, mods);
    }

    static void Resolve()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) { Unavailable = "not on Linux"; return; }
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var anchor = NativeLibrary.GetExport(lib, Anchor);
            var check = NativeLibrary.GetExport(lib, Check);
            var path = MappedFile(anchor);
            if (path is null) { Unavailable = "raylib's library file was not found in the process's mappings"; return; }
            var symbols = ElfSymbols.Read(path, Anchor, Check, SetCallback, CurrentContext, InputClick, InputKey);
            if (!symbols.TryGetValue(Anchor, out var anchorAt) || !symbols.TryGetValue(Check, out var checkAt)
                || !symbols.TryGetValue(SetCallback, out var setAt) || !symbols.TryGetValue(CurrentContext, out var currentAt))
            {
                Unavailable = "raylib's library has no symbol table with GLFW's functions";
                return;
            }
            long bias = (long)anchor - (long)anchorAt;
            // The file read must be the library loaded: a second export sits where its symbol says.
            if ((long)check - (long)checkAt != bias) { Unavailable = "raylib's symbol table does not match the loaded library"; return; }
            setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(bias + (long)setAt);
            currentContext = (delegate* unmanaged[Cdecl]<IntPtr>)(bias + (long)currentAt);
            if (symbols.TryGetValue(InputClick, out var clickAt))
                inputClick = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)(bias + (long)clickAt);
            if (symbols.TryGetValue(InputKey, out var keyAt))
                inputKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)(bias + (long)keyAt);
            available = true;
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException
            or UnauthorizedAccessException or InvalidDataException or FormatException or OverflowException or ArgumentOutOfRangeException)
        {
            Unavailable = e.Message;
        }
    }

    /// <summary>The file mapped at an address of this process (Linux's /proc/self/maps).</summary>
    static string? MappedFile(IntPtr address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            ulong start = Convert.ToUInt64(line[..dash], 16), end = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if (at < start || at >= end) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}

/// <summary>Reads function addresses by name from an ELF64 file's full symbol table (.symtab).</summary>
internal static class ElfSymbols
{
    const uint SymbolTable = 2;

    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var wanted = names.Select(n => System.Text.Encoding.ASCII.GetBytes(n)).ToArray();
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            throw new InvalidDataException("not a little-endian 64-bit ELF file: " + path);
        ulong sectionsAt = U64(span, 0x28);
        int sectionSize = U16(span, 0x3A), sectionCount = U16(span, 0x3C);
        for (int s = 0; s < sectionCount; s++)
        {
            var section = Slice(span, sectionsAt + (ulong)(s * sectionSize), 64);
            if (U32(section, 4) != SymbolTable) continue;
            var strings = Slice(span, sectionsAt + (ulong)(U32(section, 40) * sectionSize), 64);
            var text = Slice(span, U64(strings, 24), U64(strings, 32));
            var table = Slice(span, U64(section, 24), U64(section, 32));
            int entry = (int)U64(section, 56);
            if (entry < 24) throw new InvalidDataException("odd symbol entries in " + path);
            for (int i = 0; i + entry <= table.Length; i += entry)
            {
                var sym = table.Slice(i, entry);
                if ((sym[4] & 0xF) != 2 || U64(sym, 8) == 0) continue; // functions with an address only
                var name = NameAt(text, U32(sym, 0));
                for (int w = 0; w < wanted.Length; w++)
                    if (name.SequenceEqual(wanted[w])) found[names[w]] = U64(sym, 8);
            }
        }
        return found;
    }

    static ReadOnlySpan<byte> NameAt(ReadOnlySpan<byte> strings, uint at)
    {
        if (at >= strings.Length) return default;
        var rest = strings[(int)at..];
        int end = rest.IndexOf((byte)0);
        return end < 0 ? rest : rest[..end];
    }

    static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> span, ulong at, ulong length)
    {
        if (at > (ulong)span.Length || length > (ulong)span.Length - at) throw new InvalidDataException("an ELF section lies outside the file");
        return span.Slice((int)at, (int)length);
    }

    static ushort U16(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    static uint U32(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    static ulong U64(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
