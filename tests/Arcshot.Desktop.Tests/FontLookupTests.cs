/*
 * Checks which font files Fonts settles on, by building real instances under chosen environment
 * variables and comparing their path properties. Both tests go through Load, which swaps the two
 * variables in, constructs Fonts and restores them, while a list collects what Fonts reports. The
 * variables belong to the whole process, so a test building Fonts at the same time would see these
 * values.
 */
using Arcshot.Desktop.Rendering;

namespace Arcshot.Desktop.Tests;

/// <summary>
/// Where the game finds its fonts: its own copies next to the program first, on every platform; the
/// environment still names others, and a name that is not a usable font is said and passed over.
/// </summary>
[Collection(Alone.Name)]
public class FontLookupTests
{
    /// <summary>
    /// A null argument unsets its variable, so a value set on the developer's machine cannot leak
    /// in. The variables are restored before the caller gets the instance, so only what the
    /// constructor reads is under test.
    /// </summary>
    static Fonts Load(List<string> log, string? regular = null, string? bold = null)
    {
        var saved = (Environment.GetEnvironmentVariable("ARCSHOT_FONT"), Environment.GetEnvironmentVariable("ARCSHOT_FONT_BOLD"));
        Environment.SetEnvironmentVariable("ARCSHOT_FONT", regular);
        Environment.SetEnvironmentVariable("ARCSHOT_FONT_BOLD", bold);
        try { return new Fonts(log.Add); }
        finally
        {
            Environment.SetEnvironmentVariable("ARCSHOT_FONT", saved.Item1);
            Environment.SetEnvironmentVariable("ARCSHOT_FONT_BOLD", saved.Item2);
        }
    }

    [Fact]
    public void The_bundled_fonts_ship_with_their_licences_and_are_found_before_the_systems()
    {
        foreach (var file in new[] { Fonts.BundledRegular, Fonts.BundledBold, Fonts.BundledDisplay, "DejaVu-LICENSE.txt", "BebasNeue-LICENSE.txt" })
            Assert.True(File.Exists(Path.Combine(Fonts.BundledFolder, file)), file + " next to the program");
        Assert.Contains("Open Font License", File.ReadAllText(Path.Combine(Fonts.BundledFolder, "BebasNeue-LICENSE.txt")), StringComparison.OrdinalIgnoreCase);

        var log = new List<string>();
        using var fonts = Load(log);
        Assert.Empty(log);
        Assert.Equal(Path.Combine(Fonts.BundledFolder, Fonts.BundledRegular), fonts.RegularPath);
        Assert.Equal(Path.Combine(Fonts.BundledFolder, Fonts.BundledBold), fonts.BoldPath);
        Assert.Equal(Path.Combine(Fonts.BundledFolder, Fonts.BundledDisplay), fonts.DisplayPath);
    }

    [Fact]
    public void The_environment_overrides_the_bundled_fonts_and_a_bad_name_falls_back_to_them()
    {
        var dir = Directory.CreateTempSubdirectory("arcshot-fonts-").FullName;
        try
        {
            var other = Path.Combine(dir, "Other.ttf");
            // A real font under another path: equality with that path can only come from the
            // override.
            File.Copy(Path.Combine(Fonts.BundledFolder, Fonts.BundledBold), other);
            var notAFont = Path.Combine(dir, "notes.ttf");
            // The file exists and is named like a font, so only its content can rule it out.
            File.WriteAllText(notAFont, "not a font at all, just some text");

            var log = new List<string>();
            using (var fonts = Load(log, regular: other))
                Assert.Equal(other, fonts.RegularPath);
            // Both loads share the list, so it must be empty here for the two entries below to
            // belong to the second load.
            Assert.Empty(log);

            using (var fonts = Load(log, regular: notAFont, bold: Path.Combine(dir, "missing.ttf")))
            {
                Assert.Equal(Path.Combine(Fonts.BundledFolder, Fonts.BundledRegular), fonts.RegularPath);
                Assert.Equal(Path.Combine(Fonts.BundledFolder, Fonts.BundledBold), fonts.BoldPath);
            }
            Assert.Equal(2, log.Count);
            // The space after the name keeps this from matching the ARCSHOT_FONT_BOLD message.
            Assert.Contains(log, l => l.Contains("ARCSHOT_FONT names") && l.Contains(notAFont));
            Assert.Contains(log, l => l.Contains("ARCSHOT_FONT_BOLD names") && l.Contains("does not exist"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
