/*
 * Opens the ball picker from the home screen, leaves it by button, Escape or gamepad, and checks
 * that no energy, event or game manager results before starting a round normally.
 */
using Arcshot.Engine.Input;
using Model;

namespace Arcshot.Game.Tests.flows;

/// <summary>The ball picker's way back: home again, nothing paid, no round made.</summary>
public class PickerFlowTests
{
    public enum Back { Button, Escape, GamepadB }

    [Theory]
    [InlineData(Back.Button)]
    [InlineData(Back.Escape)]
    [InlineData(Back.GamepadB)]
    public void Leaving_the_picker_goes_home_and_costs_nothing(Back way)
    {
        using var flow = new GameFlow();
        flow.GreetAndClaim();
        // Read after the greeting, so whatever the first launch changes is already in the
        // baseline.
        int energy = PlayerData.Energy;
        flow.Click(flow.Top<StartScreenPopup>().trainingButton!.button!);
        var picker = flow.Top<PreStartTrainingPopup>();
        switch (way)
        {
            case Back.Button: flow.Click(picker.backButton!); break;
            case Back.Escape: flow.Host.TapKey(Key.Escape); break;
            default:
                flow.Host.Input.PressAndRelease(GamepadButton.B);
                // The press and release fall between frames; this frame lets the game see them.
                flow.Host.Tick();
                break;
        }
        var home = flow.Top<StartScreenPopup>();
        Assert.Equal(new Popup[] { home }, flow.Open());
        Assert.Equal(energy, PlayerData.Energy);
        Assert.Null(flow.Manager!.GameManager);
        Assert.DoesNotContain("StartTraining", flow.Events);
        Assert.True(flow.Ui.PlayerInfoView!.Visibility);

        // And the way in works again, to a round paid once.
        flow.StartTraining();
        // Measured from before the first visit, so a charge for backing out would show here too.
        Assert.Equal(energy - 15, PlayerData.Energy);
        Assert.Empty(flow.Exceptions);
    }
}
