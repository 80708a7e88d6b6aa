namespace Arcshot.Desktop;

/// <summary>The data folder cannot be used: the message names the path and what is wrong with it.</summary>
public sealed class DataFolderException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The data folder made ready and claimed by this process. The claim is a lock on a small file in the
/// data folder, taken before any other file of the game is opened, so that a second copy started on
/// the same folder is refused before it can touch the running copy's log or database. The lock goes
/// with the process: a killed game leaves no stale claim behind.
/// </summary>
public sealed class DataFolderClaim : IDisposable
{
    public const string LockFileName = "arcshot.lock";

    // What a lock already held by another process reads as (errno EWOULDBLOCK on Linux, a sharing violation on Windows).
    const int LinuxWouldBlock = 11;
    const int MacWouldBlock = 35;
    const int WindowsSharingViolation = unchecked((int)0x80070020);

    readonly FileStream lockFile;

    DataFolderClaim(FileStream lockFile) => this.lockFile = lockFile;

    /// <summary>Makes the data and state folders and takes the lock; throws <see cref="DataFolderException"/>.</summary>
    public static DataFolderClaim Take(DesktopPaths paths)
    {
        MakeFolder(paths.DataDir, "data folder");
        var lockPath = Path.Combine(paths.DataDir, LockFileName);
        FileStream lockFile;
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix; a second open fails at once.
            lockFile = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException e) when (e.HResult is LinuxWouldBlock or MacWouldBlock or WindowsSharingViolation)
        {
            throw new DataFolderException(
                $"the data folder '{paths.DataDir}' is in use by another copy of the game (only one may run on a data folder at a time)", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"the data folder '{paths.DataDir}' cannot be written ({Reason(e)})", e);
        }
        try
        {
            CheckWritable(paths.DataDir, paths.SettingsDatabase);
            MakeFolder(paths.StateDir, "log folder");
        }
        catch
        {
            lockFile.Dispose();
            throw;
        }
        return new DataFolderClaim(lockFile);
    }

    /// <summary>Creates the folder, or says why it cannot be one: a file in the way, a file above it, no permission.</summary>
    static void MakeFolder(string dir, string what)
    {
        if (File.Exists(dir))
            throw new DataFolderException($"the {what} '{dir}' is a file, not a folder");
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            for (var up = Path.GetDirectoryName(dir); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
                if (File.Exists(up))
                    throw new DataFolderException($"the {what} '{dir}' cannot be made: '{up}' is a file, not a folder", e);
            throw new DataFolderException($"the {what} '{dir}' cannot be made ({Reason(e)})", e);
        }
    }

    /// <summary>
    /// The folder must take new files (the database's journal) and an existing database must be
    /// writable: a read-only one would otherwise look unreadable and be set aside as damaged.
    /// </summary>
    static void CheckWritable(string dir, string database)
    {
        try
        {
            using (new FileStream(Path.Combine(dir, ".arcshot-write-check"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"the data folder '{dir}' cannot be written ({Reason(e)})", e);
        }
        foreach (var file in new[] { database, database + "-wal" })
        {
            if (!File.Exists(file)) continue;
            try
            {
                using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, 1, FileOptions.None)) { }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DataFolderException($"the settings database '{file}' cannot be written ({Reason(e)})", e);
            }
        }
    }

    /// <summary>The operating system's reason, without the path it repeats.</summary>
    internal static string Reason(Exception e)
    {
        var text = e.Message.ReplaceLineEndings(" ").Trim();
        int cut = text.IndexOf(" : '", StringComparison.Ordinal);
        if (cut > 0) text = text[..cut];
        if (e is UnauthorizedAccessException) text = "permission denied";
        return text.TrimEnd('.');
    }

    public void Dispose() => lockFile.Dispose();
}
