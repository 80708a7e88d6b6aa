/*
 * Writes the given files below a uniquely named temporary folder, so that tests running side by
 * side don't see each other's records, and removes it all on disposal.
 */
namespace Arcshot.Engine.Tests.Content;

/// <summary>A throw-away "content" folder for record fixtures.</summary>
sealed class ContentFolder : IDisposable
{
    readonly string parent = Path.Combine(Path.GetTempPath(), "arcshot-content-" + Guid.NewGuid().ToString("N"));

    public ContentFolder(params (string Path, string Json)[] files)
    {
        Root = Path.Combine(parent, "content");
        Directory.CreateDirectory(Root);
        foreach (var (path, json) in files) Write(path, json);
    }

    public string Root { get; }

    public void Write(string path, string json)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
    }

    /// <summary>
    /// Deletes the parent, not just Root, so no empty outer folder stays behind.
    /// </summary>
    public void Dispose() => Directory.Delete(parent, recursive: true);
}
