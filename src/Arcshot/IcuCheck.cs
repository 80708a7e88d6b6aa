using System.Runtime.InteropServices;

namespace Arcshot.Desktop;

/// <summary>
/// .NET on Linux formats numbers and reads the system's language through the ICU library, and ends
/// the process at the first use of a culture when the machine has none. The game needs no more
/// than the invariant culture to run, so without ICU it runs with that (numbers in the invariant
/// format, the language English) and says so. Must run before anything touches a culture.
/// </summary>
internal static class IcuCheck
{
    /// <summary>What the log is told when the fallback was taken; null otherwise.</summary>
    public static string? Note { get; private set; }

    /// <summary>The names the runtime looks for (libicuuc.so.N from new to old, then the bare name).</summary>
    internal static IEnumerable<string> Candidates()
    {
        // Built by hand: formatting a number would load the culture data, and with it ICU, now.
        for (int major = 99; major >= 50; major--) yield return string.Concat("libicuuc.so.", ((char)('0' + major / 10)).ToString(), ((char)('0' + major % 10)).ToString());
        yield return "libicuuc.so";
    }

    public static void FallBackIfMissing()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Set by the user or the runtime's own override: the runtime decides as it is told.
        if (Environment.GetEnvironmentVariable("DOTNET_SYSTEM_GLOBALIZATION_INVARIANT") is { Length: > 0 }
            || Environment.GetEnvironmentVariable("CLR_ICU_VERSION_OVERRIDE") is { Length: > 0 }) return;
        foreach (var name in Candidates())
        {
            // Found: it stays loaded for the runtime, which opens the same library (unloading it
            // again crashed the runtime's own load of it).
            if (NativeLibrary.TryLoad(name, out _)) return;
        }
        AppContext.SetSwitch("System.Globalization.Invariant", true);
        Note = "The ICU library (libicu) is missing: numbers are written in the invariant format and the language is English. Install libicu for your own.";
    }
}
