using Arcshot.Engine.Storage;

namespace Arcshot.Desktop;

/// <summary>
/// <c>--export-history PATH</c>: writes the player's history from the data folder's settings database
/// as CSV to PATH and exits, without a window. The data folder is claimed as the game claims it, so
/// it never reads a database another copy of the game is writing.
/// </summary>
public static class HistoryExport
{
    public static int Run(DesktopPaths paths, string target)
    {
        DataFolderClaim claim;
#pragma warning disable CA2000 // disposed by the using right after the try: the analyser does not follow the hand-over
        try { claim = DataFolderClaim.Take(paths); }
#pragma warning restore CA2000
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"Arcshot: {e.Message}");
            return DesktopHost.DataFolderExitCode;
        }
        using var claimed = claim;
        IReadOnlyList<HistoryEntry> entries;
        try
        {
            using var store = SqliteSettingsStore.Open(paths.SettingsDatabase);
            if (store.RecoveryMessage is { } recovered) Console.Error.WriteLine($"Arcshot: {recovered}");
            entries = store.History.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine($"Arcshot: {DesktopHost.StoreProblem(paths.SettingsDatabase, e)}");
            return DesktopHost.DataFolderExitCode;
        }
        var full = Path.GetFullPath(target);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Written beside and moved in place: a reader never sees half a file.
            var part = full + ".part";
            File.WriteAllText(part, Script.History.HistoryCsv.Write(entries), new System.Text.UTF8Encoding(false));
            File.Move(part, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Arcshot: the history cannot be written to '{full}' ({DataFolderClaim.Reason(e)})");
            return 1;
        }
        Console.WriteLine($"Arcshot: {entries.Count} history lines written to '{full}'.");
        return 0;
    }
}
