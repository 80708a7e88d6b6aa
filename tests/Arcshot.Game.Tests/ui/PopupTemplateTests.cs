using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Script;

namespace Arcshot.Game.Tests.ui;

/// <summary>Every popup type the game can open has its template, a popup at its root.</summary>
public sealed class PopupTemplateTests
{
    public static TheoryData<PopupType> Types => new(Enum.GetValues<PopupType>());

    [Theory, MemberData(nameof(Types))]
    public void Each_popup_type_has_a_template_with_a_popup_at_its_root(PopupType type)
    {
        using var host = new HeadlessHost();
        GameInstaller.Register(host.Engine);
        var template = Resources.Load(BaseScene.PopupFolder + type);
        Assert.True(template is not null, $"no template at {BaseScene.PopupFolder}{type}");
        Assert.NotNull(template.GetComponent<Popup>());
    }
}
