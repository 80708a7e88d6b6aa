using System.Text.RegularExpressions;
using Xunit;

namespace Arcshot.TestSupport;

/// <summary>
/// A copy of the shipped content in a temporary folder, for a test to break one file of; the folder
/// goes when the copy is disposed. The static helpers make the breaking steps of a table of cases.
/// </summary>
public sealed class ContentCopy : IDisposable
{
    public static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");

    readonly string parent;

    public ContentCopy(string prefix)
    {
        parent = Directory.CreateTempSubdirectory(prefix).FullName;
        Root = Path.Combine(parent, "content");
        foreach (var file in Directory.EnumerateFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(Root, Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    /// <summary>The content folder of the copy.</summary>
    public string Root { get; }

    public void Dispose() => Directory.Delete(parent, recursive: true);

    /// <summary>Replaces the first match of <paramref name="pattern"/> in a file of the copy (which must match).</summary>
    public static Action<string> Edit(string file, string pattern, string replacement) => root =>
    {
        var path = Path.Combine(root, file);
        var text = File.ReadAllText(path);
        var edited = new Regex(pattern).Replace(text, replacement, 1);
        Assert.NotEqual(text, edited);
        File.WriteAllText(path, edited);
    };

    public static Action<string> Write(string file, string text) => root => File.WriteAllText(Path.Combine(root, file), text);

    public static Action<string> Delete(params string[] files) => root =>
    {
        foreach (var file in files) File.Delete(Path.Combine(root, file));
    };
}
