namespace Arcshot.Engine.Tests.Storage;

/// <summary>A fresh folder under the system's temp folder, removed with everything in it on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "arcshot-tests", Guid.NewGuid().ToString("N"));

    public string File(string name) => Path.Combine(Root, name);

    public string[] Names() => Directory.GetFiles(Root).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
