/*
 * Works out the data, state and pictures folders from an optional override, the environment and
 * the platform's known folders. Only path strings are computed here: DataFolderClaim later makes
 * the data and state folders, before the log and database are opened.
 */
namespace Arcshot.Desktop;

/// <summary>
/// Where the game keeps its files: the settings database and analytics events in the data folder,
/// logs in the state folder, screenshots in the pictures folder (XDG base directories on Linux).
/// </summary>
public sealed record DesktopPaths(string DataDir, string StateDir, string PicturesDir)
{
    public const string AppFolder = "arcshot";

    public string SettingsDatabase => Path.Combine(DataDir, "settings.db");
    public string LogFile => Path.Combine(StateDir, "arcshot.log");

    public static DesktopPaths Resolve(string? dataDirOverride, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (dataDirOverride is { Length: > 0 })
        {
            // One override moves all three folders and skips the XDG variables: /tmp/a gives
            // /tmp/a, /tmp/a/logs and /tmp/a/screenshots. A relative one is resolved against the
            // current directory here.
            var root = Path.GetFullPath(dataDirOverride);
            return new DesktopPaths(root, Path.Combine(root, "logs"), Path.Combine(root, "screenshots"));
        }
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // Unset, empty and relative values all fall back to the folder under home:
            // XDG_DATA_HOME=data with home /home/u ends as /home/u/.local/share/arcshot.
            string Xdg(string name, string fallback) =>
                env(name) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback);
            return new DesktopPaths(
                Path.Combine(Xdg("XDG_DATA_HOME", ".local/share"), AppFolder),
                Path.Combine(Xdg("XDG_STATE_HOME", ".local/state"), AppFolder),
                Path.Combine(Xdg("XDG_PICTURES_DIR", "Pictures"), "Arcshot"));
        }
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return new DesktopPaths(
            Path.Combine(appData, "Arcshot"),
            Path.Combine(appData, "Arcshot", "Logs"),
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures), "Arcshot"));
    }
}
