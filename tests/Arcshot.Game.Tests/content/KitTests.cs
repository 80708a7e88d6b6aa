using Arcshot.Engine.Rendering;
using Script.Assets.Characters;

namespace Arcshot.Game.Tests.content;

/// <summary>The kits' pictures: numbers on the back that read as digits, and opponents who do not wear the player's kit.</summary>
public class KitTests
{
    static readonly Color Jersey = Color.FromHex("#1F5FD6"), Trim = Color.FromHex("#F5F5F0");

    /// <summary>The box of the number's pixels (the trim colour) in the middle of the back, in pixels.</summary>
    static (int Width, int Height) BackNumberInk(int number)
    {
        var look = new CharacterLook("Test", Color.FromHex("#C68A62"), Color.Black, Jersey, Trim, Jersey, Color.White, number);
        var t = look.Paint();
        var area = CharacterLook.JerseyArea;
        // The back's middle, clear of the side panels and of the trim at the neck and hem.
        int x0 = area.X + area.W * 3 / 8, x1 = area.X + area.W * 5 / 8, y0 = area.Y + area.H / 6, y1 = area.Y + area.H * 5 / 6;
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * t.Width + x) * 4;
                bool ink = Math.Abs(t.Pixels[i] - 245) < 12 && Math.Abs(t.Pixels[i + 1] - 245) < 12 && Math.Abs(t.Pixels[i + 2] - 240) < 12;
                if (!ink) continue;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        return maxX < 0 ? (0, 0) : (maxX - minX + 1, maxY - minY + 1);
    }

    [Theory]
    [InlineData(0), InlineData(1), InlineData(2), InlineData(3), InlineData(4)]
    [InlineData(5), InlineData(6), InlineData(7), InlineData(8), InlineData(9)]
    public void Every_digit_on_the_back_is_a_figure_not_a_bar(int digit)
    {
        var (w, h) = BackNumberInk(digit);
        Assert.True(h >= CharacterLook.JerseyArea.H * 0.35f, $"the {digit} stands {h} px tall");
        // A bare stroke is about a fifth as wide as tall; a figure (a 1 with its flag and foot) twice that.
        Assert.True(w >= h * 0.4f, $"the {digit} is {w} px wide and {h} px tall: it reads as a bar");
    }

    [Fact]
    public void Every_opponent_kit_differs_from_the_players_in_colour_and_cut()
    {
        var player = CharacterContent.PlayerLook;
        foreach (var enemy in CharacterContent.EnemyLooks)
        {
            Assert.NotEqual(player.Jersey, enemy.Jersey);
            Assert.NotEqual(player.Pattern, enemy.Pattern);
        }
    }
}
