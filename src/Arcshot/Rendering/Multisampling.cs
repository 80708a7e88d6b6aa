using System.Runtime.InteropServices;

namespace Arcshot.Desktop.Rendering;

/// <summary>How the window asks for multisampling: always, never, or as the graphics device suits.</summary>
public enum MsaaMode
{
    Auto,
    On,
    Off,
}

/// <summary>
/// Whether the window is created with 4× multisampling. A software rasteriser (Mesa's llvmpipe under
/// Xvfb or on a machine without a GPU driver) pays for it with a third or more of its frame, while a
/// GPU barely notices; and it can only be chosen before the window exists. So the choice is made from
/// what the last launch saw (the renderer string kept in the state folder), or on a first launch from
/// the signs of software rendering that need no window: Mesa told to use it, or, on Linux, no GPU
/// device node at all. After the window opens the renderer is read and kept for the next launch; a
/// window that got multisampling on a software rasteriser has it switched off for drawing at once,
/// which wins back part of the cost until the next launch creates it single-sampled.
/// </summary>
internal static class Multisampling
{
    const uint GlRenderer = 0x1F01;
    const uint GlMultisample = 0x809D;
    public const string RendererFile = "renderer.txt";

    static readonly string[] SoftwareMarks = ["llvmpipe", "softpipe", "swrast", "swiftshader", "software rasterizer", "gdi generic", "basic render"];

    delegate IntPtr GetStringFn(uint name);
    delegate void CapabilityFn(uint cap);

    /// <summary>True when <paramref name="renderer"/> names a software rasteriser.</summary>
    public static bool IsSoftware(string renderer)
    {
        foreach (var mark in SoftwareMarks)
            if (renderer.Contains(mark, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>What can be told about the machine before a window exists (replaceable in tests).</summary>
    public sealed record Machine(Func<string, string?> Environment, Func<bool> HasGpuDevice)
    {
        public static readonly Machine Current = new(System.Environment.GetEnvironmentVariable, HasGpuDeviceNode);
    }

    /// <summary>
    /// Decides before the window opens. <paramref name="reason"/> says why, for the start-up log.
    /// </summary>
    public static bool Decide(MsaaMode mode, string stateDir, Machine machine, out string reason)
    {
        switch (mode)
        {
            case MsaaMode.On: reason = "asked for"; return true;
            case MsaaMode.Off: reason = "asked for"; return false;
        }
        if (ReadRemembered(stateDir) is { Length: > 0 } last)
        {
            bool software = IsSoftware(last);
            reason = software ? "software renderer last launch" : "GPU last launch";
            return !software;
        }
        if (IsTrue(machine.Environment("LIBGL_ALWAYS_SOFTWARE")) || machine.Environment("GALLIUM_DRIVER") is "llvmpipe" or "softpipe")
        {
            reason = "software rendering asked of Mesa";
            return false;
        }
        if (OperatingSystem.IsLinux() && !machine.HasGpuDevice())
        {
            reason = "no GPU device";
            return false;
        }
        reason = "first launch";
        return true;
    }

    /// <summary>
    /// With the window's context current: reads the renderer, keeps it for the next launch and, when a
    /// multisampled window turned out to run on a software rasteriser and nobody asked for
    /// multisampling by name, switches it off for drawing. Returns the renderer ("" when it cannot be read) and whether multisampling stays on.
    /// Nothing here may stop the game: a GL library out of reach or a state folder that cannot be
    /// written leaves things as they are.
    /// </summary>
    public static (string Renderer, bool Multisampled) AfterWindowOpened(MsaaMode mode, bool multisampled, string stateDir, Action<string> warn)
    {
        if (!TryLoadGl(out var gl)) return ("", multisampled);
        string renderer = "";
        try
        {
            if (NativeLibrary.TryGetExport(gl, "glGetString", out var getString))
            {
                var text = Marshal.GetDelegateForFunctionPointer<GetStringFn>(getString)(GlRenderer);
                renderer = text == IntPtr.Zero ? "" : (Marshal.PtrToStringAnsi(text) ?? "").Trim();
            }
            if (mode == MsaaMode.Auto && multisampled && IsSoftware(renderer) && NativeLibrary.TryGetExport(gl, "glDisable", out var disable))
            {
                Marshal.GetDelegateForFunctionPointer<CapabilityFn>(disable)(GlMultisample);
                multisampled = false;
            }
        }
        catch (Exception e) when (e is MarshalDirectiveException or EntryPointNotFoundException)
        {
            return (renderer, multisampled);
        }
        if (renderer.Length > 0) Remember(stateDir, renderer, warn);
        return (renderer, multisampled);
    }

    static string? ReadRemembered(string stateDir)
    {
        try
        {
            var path = Path.Combine(stateDir, RendererFile);
            return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static void Remember(string stateDir, string renderer, Action<string> warn)
    {
        try
        {
            if (ReadRemembered(stateDir) == renderer) return;
            Directory.CreateDirectory(stateDir);
            var path = Path.Combine(stateDir, RendererFile);
            var temp = path + ".tmp";
            File.WriteAllText(temp, renderer + "\n");
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"The graphics device could not be noted for the next launch: {e.Message}");
        }
    }

    static bool IsTrue(string? value) => value is "1" or "true" or "TRUE" or "yes";

    /// <summary>A DRM render or card node, or NVIDIA's control node: without any, Mesa can only rasterise in software.</summary>
    static bool HasGpuDeviceNode()
    {
        try
        {
            if (File.Exists("/dev/nvidiactl")) return true;
            return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri").Any(p =>
                Path.GetFileName(p).StartsWith("renderD", StringComparison.Ordinal) || Path.GetFileName(p).StartsWith("card", StringComparison.Ordinal));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true; // cannot tell: keep the default
        }
    }

    static bool TryLoadGl(out IntPtr handle)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out handle)) return true;
        handle = IntPtr.Zero;
        return false;
    }
}
