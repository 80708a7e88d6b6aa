using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.UI;
using Script;
using Script.Templates.Rounds;
using Script.UI;

namespace Arcshot.Game.Tests.rounds;

/// <summary>
/// The round screen as the game scene makes it: hidden while the scene loads, so that it is created
/// only when a round first shows it. The score group the round chose must show with it.
/// </summary>
public class RoundScreenLoadTests
{
    public enum Group { Training, Duel }

    [Theory]
    [InlineData(Group.Training)]
    [InlineData(Group.Duel)]
    public void A_screen_hidden_while_its_scene_loads_shows_the_rounds_score_group_when_first_shown(Group chosen)
    {
        using var host = new HeadlessHost();
        GameInstaller.Register(host.Engine);
        RoundUIController? ui = null;
        host.Engine.Scenes.Define("Stage").Step("round screen", _ =>
        {
            ui = EngineObject.Instantiate(Resources.Load(RoundScreenContent.Template)!).GetComponent<RoundUIController>()!;
            ui.Visibility = false;
        });
        var load = host.Engine.Scenes.LoadSceneAsync("Stage");
        host.RunUntil(() => load.IsDone, 120);
        host.Tick();

        IVisibility group = chosen == Group.Training ? ui!.SoloGroup! : ui!.TournamentGroup!;
        IVisibility other = chosen == Group.Training ? ui.TournamentGroup! : ui.SoloGroup!;
        ui.SetCurrentUi(group);
        ui.Visibility = true;
        host.Tick();

        Assert.True(group.Visibility);
        Assert.False(other.Visibility);
        var caption = chosen == Group.Training ? "SCORE" : "YOU";
        Assert.Contains(UISystem.For(host.Engine).BuildDrawList(), c => c.Graphic is UIText { Text: var t } && t == caption);
    }
}
