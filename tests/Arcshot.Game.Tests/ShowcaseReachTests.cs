using System.Text.RegularExpressions;

namespace Arcshot.Game.Tests;

/// <summary>
/// The self-playing bot, the look-books and the demonstration views sit in the showcase, which only
/// the desktop host's options reach: no file of the game outside it names one of its types.
/// </summary>
public sealed class ShowcaseReachTests
{
    static string GameSource()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Arcshot.slnx"))) return Path.Combine(dir.FullName, "src", "Arcshot.Game");
        throw new InvalidOperationException("the repository (Arcshot.slnx) is not above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void No_file_of_the_game_outside_the_showcase_names_a_showcase_type()
    {
        var showcase = typeof(Script.Showcase.AutoplayBot).Assembly.GetTypes()
            .Where(t => t.Namespace == "Script.Showcase" && !t.IsNested && !t.Name.Contains('<'))
            .Select(t => t.Name.Split('`')[0]).Distinct().ToArray();
        Assert.NotEmpty(showcase);
        var word = new Regex(@"\b(" + string.Join("|", showcase) + @"|Script\.Showcase)\b");
        var root = GameSource();
        var reaching = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "showcase" + Path.DirectorySeparatorChar)
                && !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar))
            .Where(f => word.IsMatch(File.ReadAllText(f)))
            .Select(f => Path.GetRelativePath(root, f)).ToList();
        Assert.Empty(reaching);
    }
}
