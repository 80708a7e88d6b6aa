using System.Numerics;
using Arcshot.Engine.UI;
using Arcshot.Game.Tests.core;
using Script.SObject;
using Script.UI;

namespace Arcshot.Game.Tests.ui;

/// <summary>
/// The mouse wheel over the ball carousel moves it a card a notch, the way the scroll view moves
/// (up towards the later balls, down towards the first), and the snap keeps it there; both carousels
/// glide to their start card in the same time at any frame rate.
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

    [Theory]
    [InlineData("balls", 60)]
    [InlineData("balls", 12)]
    [InlineData("tournaments", 60)]
    [InlineData("tournaments", 12)]
    public void A_carousel_glides_to_its_start_card_in_the_same_time_at_any_frame_rate(string which, int framesPerSecond)
    {
        var balls = Enumerable.Range(0, 4).Select(Ball).ToArray();
        float frame = 1f / framesPerSecond;
        if (which == "balls") ui.Ui.ShowPreStartTrainingPopup(balls, 2, 1000);
        else
        {
            // Only the first can be paid for: it is the start card, at the far end from where the bar starts.
            var cups = Enumerable.Range(0, 4).Select(i => new TournamentConfig { Name = "Cup" + i, Price = i == 0 ? 0 : 1_000_000, CountPlayer = 2, NumberWinsInBattle = 1 }).ToArray();
            ui.Ui.ShowAllTournamentsPopup(cups, balls);
        }
        Func<(float Value, float Target)> glide = () => (0f, 0f);
        ui.Host.RunUntil(() =>
        {
            if (ui.Open().OfType<PreStartTrainingPopup>().LastOrDefault()?.carousel is { pos: not null } b)
                glide = () => (b.scrollbar!.Value, b.pos![b.currentIndexBall]);
            else if (ui.Open().OfType<AllTournamentsPopup>().LastOrDefault()?.carousel is { pos: not null } t)
                glide = () => (t.scrollbar!.Value, t.pos![t.currentIndex]);
            else return false;
            return true;
        }, 60, frame);
        var (from, target) = glide();
        Assert.True(MathF.Abs(from - target) > 0.1f, $"the {which} carousel starts at {from}, already near its card at {target}");

        ui.Host.RunFor(0.8f, frame);
        var (now, _) = glide();
        Assert.True(MathF.Abs(now - target) < 0.02f, $"at {framesPerSecond} frames a second the {which} carousel is at {now} after 0.8 s, its card at {target}");
    }
}
