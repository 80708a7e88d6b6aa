using System.Reflection;

namespace Arcshot.Desktop;

/// <summary>
/// Which build this is: the version set once for the whole solution (Directory.Build.props) and the
/// commit it was built from, both read from the assembly's informational version ("1.2.3+commit"),
/// which the build stamps from the repository it runs in.
/// </summary>
public static class BuildInfo
{
    public static string Version { get; }
    /// <summary>The full commit hash, or null for a build made outside a repository.</summary>
    public static string? Commit { get; }

    static BuildInfo() => (Version, Commit) = Split(
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>"1.2.3+abc…" into its version and commit; a missing or bare version keeps what it has.</summary>
    public static (string Version, string? Commit) Split(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return ("0.0.0", null);
        int plus = informational.IndexOf('+');
        if (plus < 0) return (informational, null);
        var commit = informational[(plus + 1)..];
        return (informational[..plus], commit.Length > 0 ? commit : null);
    }

    /// <summary>What --version prints: "Arcshot 1.2.3 (commit 0123456789ab)".</summary>
    public static string Line => $"Arcshot {Version} ({(Commit is { } c ? "commit " + c[..Math.Min(12, c.Length)] : "commit unknown")})";

    /// <summary>The window's title.</summary>
    public static string Title => $"Arcshot {Version}";
}
