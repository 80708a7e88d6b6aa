using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Arcshot.Desktop.Tests;

/// <summary>Small tmpfs mounts for a full or read-only disk (root only), unmounted on dispose.</summary>
public sealed class Mounts : IDisposable
{
    [DllImport("libc")] static extern uint geteuid();

    public static bool IsRoot => OperatingSystem.IsLinux() && geteuid() == 0;
    /// <summary>Whether this process may mount (root, and a container that allows it): tried once.</summary>
    public static bool CanMount => canMount.Value;

    static readonly Lazy<bool> canMount = new(() =>
    {
        if (!IsRoot) return false;
        var probe = GameProcess.TempDir("mount-probe");
        try
        {
            Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe);
            Run("umount", probe);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { return false; }
        finally { Directory.Delete(probe, true); }
    });

    readonly List<string> mounted = new();

    /// <summary>A fresh tmpfs of <paramref name="kilobytes"/> at a new folder.</summary>
    public string Tmpfs(int kilobytes)
    {
        var dir = GameProcess.TempDir("mount");
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", dir);
        mounted.Add(dir);
        return dir;
    }

    /// <summary>Leaves no free block: fills the file system with one file.</summary>
    public static void Fill(string dir)
    {
        using var f = new FileStream(Path.Combine(dir, "filler"), FileMode.Create);
        var block = new byte[4096];
        try { while (true) { f.Write(block); f.Flush(); } }
        catch (IOException) { }
    }

    public static void ReadOnly(string mountPoint) => Run("mount", "-o", "remount,ro", mountPoint);

    /// <summary>The file, as it is, seen read-only through a bind mount on itself.</summary>
    public void ReadOnlyFile(string file)
    {
        Run("mount", "--bind", file, file);
        mounted.Add(file);
        Run("mount", "-o", "remount,ro,bind", file);
    }

    static void Run(params string[] args)
    {
        var psi = new ProcessStartInfo(args[0]) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args[1..]) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', args)}: {err}");
    }

    public void Dispose()
    {
        for (int i = mounted.Count - 1; i >= 0; i--)
        {
            try { Run("umount", "-l", mounted[i]); } catch (InvalidOperationException) { }
            if (Directory.Exists(mounted[i])) { try { Directory.Delete(mounted[i], true); } catch (IOException) { } }
        }
    }
}
