using System.Numerics;
using Arcshot.Engine.UI;
using Arcshot.Game.Tests.core;
using Script.SObject;
using Script.UI;

namespace Arcshot.Game.Tests.ui;

/// <summary>
/// The mouse wheel over the ball carousel moves it a card a notch, the way the scroll view moves
/// (up towards the later balls, down towards the first), and the snap keeps it there.
/// </summary>
[Collection(StaticCallbacksCollection.Name)]
public class CarouselWheelTests : IDisposable
{
    readonly GameUiHarness ui = new();

    public void Dispose() => ui.Dispose();

    static BallConfig Ball(int num) => new()
    {
        Num = num, Name = "Ball" + num, Points = 10 * (num + 1), PointsForOpen = 100 * num, KAccuracyError = 1f, KPowerError = 1f,
    };

    [Theory]
    [InlineData(0, new[] { 1f }, 1)]               // one notch up: the next ball
    [InlineData(2, new[] { -1f }, 1)]              // one notch down: the one before
    [InlineData(0, new[] { 1f, 1f }, 2)]           // a notch a card
    [InlineData(1, new[] { 1f, 1f, 1f, 1f }, 3)]   // stops at the last ball
    [InlineData(1, new[] { -1f, -1f }, 0)]         // and at the first
    [InlineData(1, new[] { 0.4f, 0.4f, 0.4f }, 2)] // a touchpad's fractions add up to a notch
    [InlineData(1, new[] { 0.4f, -0.4f, 0.4f }, 1)] // and back again to less than one
    public void A_wheel_notch_moves_the_carousel_one_card_and_the_snap_keeps_it_there(int start, float[] turns, int expected)
    {
        var balls = Enumerable.Range(0, 4).Select(Ball).ToArray();
        var carousel = ui.Show<PreStartTrainingPopup>(s => s.ShowPreStartTrainingPopup(balls, start, 1000)).carousel!;
        ui.Host.RunFor(1f);
        Assert.Equal(start, carousel.currentIndexBall);

        var (min, max) = ((RectTransform)carousel.Transform).ScreenRect;
        ui.Host.Input.PointerPosition = (min + max) / 2;
        foreach (var turn in turns)
        {
            ui.Host.Input.SetScroll(new Vector2(0f, turn));
            ui.Host.Tick();
            ui.Host.Frames(5);
        }
        ui.Host.RunFor(2f);

        Assert.Equal(expected, carousel.currentIndexBall);
        Assert.Equal(carousel.pos![expected], carousel.scrollbar!.Value, 2);
        Assert.Equal(1f, carousel.cards![expected].Transform.LocalScale.X, 3);
    }
}
