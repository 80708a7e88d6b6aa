using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Script;
using Script.Templates.Popups;

namespace Arcshot.Game.Tests.ui;

/// <summary>
/// Every popup type the game can open has its template, a popup at its root of the class the
/// catalogue names, and every popup class the game opens has its line in the catalogue.
/// </summary>
public sealed class PopupTemplateTests
{
    public static TheoryData<PopupType> Types => new(Enum.GetValues<PopupType>());

    [Theory, MemberData(nameof(Types))]
    public void Each_popup_type_has_a_template_with_its_class_at_its_root(PopupType type)
    {
        var entries = PopupCatalogue.Entries.Where(e => e.Type == type).ToList();
        Assert.True(entries.Count == 1, $"{type} has {entries.Count} lines in the popup catalogue");
        using var host = new HeadlessHost();
        GameInstaller.Register(host.Engine);
        var template = Resources.Load(BaseScene.PopupFolder + type);
        Assert.True(template is not null, $"no template at {BaseScene.PopupFolder}{type}");
        var popup = template.GetComponent<Popup>();
        Assert.NotNull(popup);
        Assert.Equal(entries[0].Class, popup.GetType());
    }

    [Fact]
    public void Each_popup_class_of_the_game_has_a_line_in_the_catalogue()
    {
        // The look-book's sample popup shows the style and is opened by no flow.
        var classes = typeof(Popup).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Popup)) && !t.IsAbstract && t != typeof(Script.Showcase.UiDemoPopup))
            .Select(t => t.Name).ToHashSet();
        classes.ExceptWith(PopupCatalogue.Entries.Select(e => e.Class.Name));
        Assert.Empty(classes);
    }
}
