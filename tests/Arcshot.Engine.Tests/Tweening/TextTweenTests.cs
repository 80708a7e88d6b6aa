/*
 * Covers tweens that write text: counters that run between two whole numbers, and changes that
 * replace one string by another. A label records the strings it is given, and the host advances
 * time in known steps, so the tests can name the exact text at a moment. The culture is fixed for
 * each test and put back afterwards, because "N0" takes its thousands separator from it.
 */
using System.Globalization;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Tweening;

namespace Arcshot.Engine.Tests.Tweening;

public sealed class TextTweenTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the culture from before
    /// the change.
    /// </summary>
    readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public TextTweenTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    public void Dispose() => CultureInfo.CurrentCulture = culture;

    [Theory]
    [InlineData(0, 5, "2", "5")]              // 2.5 rounds to the even neighbour
    [InlineData(0, 7, "4", "7")]              // 3.5 likewise
    [InlineData(-3, 0, "-2", "0")]
    [InlineData(0, 10000, "5,000", "10,000")]
    [InlineData(12500, 2500, "7,500", "2,500")]
    public void A_counter_shows_whole_numbers_in_the_format_and_lands_on_the_last(int from, int to, string halfway, string last)
    {
        using var host = new HeadlessHost();
        var label = new Label();
        label.TweenCounter(from, to, 0.6f, "N0").SetEase(Ease.Linear);
        // One long frame of half the duration: with linear easing, 12500 to 2500 stands at 7,500.
        host.Tick(0.3f);
        Assert.Equal(halfway, label.Text);
        host.Tick(0.3f);
        Assert.Equal(last, label.Text);
    }

    [Fact]
    public void A_counter_with_its_own_formatter_writes_what_the_formatter_makes()
    {
        using var host = new HeadlessHost();
        var coins = new Label();
        var seen = new List<int>();
        Tween.Counter(coins, 100, 400, 1f, v => $"+ {v}");
        // Has no text target: the callback receives the number itself, once a frame, 60 times in
        // this second.
        Tween.Counter(100, 400, 1f, seen.Add);
        host.Frames(60);
        Assert.Equal("+ 400", coins.Text);
        Assert.Equal(60, seen.Count);
        Assert.Equal(400, seen[^1]);
        // Pairs each value with its successor; equal neighbours are allowed.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.First <= p.Second), "the count went backwards");
    }

    [Theory]
    [InlineData("abcdef", "XYZ", new[] { "Xbcdef", "XYcdef", "XYZdef", "XYZef", "XYZf", "XYZ" })]
    [InlineData("ab", "WXYZ", new[] { "Wb", "WX", "WXY", "WXYZ" })]
    [InlineData("", "60 %", new[] { "6", "60", "60 ", "60 %" })]
    public void A_text_change_replaces_the_old_characters_from_left_to_right(string from, string to, string[] shown)
    {
        using var host = new HeadlessHost();
        var label = new Label { Text = from };
        // Setting the starting text was recorded as well, and would otherwise head the list.
        label.Shown.Clear();
        int completedAt = -1;
        // The number of steps is the longer of the two lengths. After k steps the text is the
        // first k characters of the new string followed by the old one from position k: for
        // "abcdef" to "XYZ", k = 4 gives "XYZ" + "ef".
        label.TweenText(to, 1f).SetEase(Ease.Linear).OnComplete(() => completedAt = Time.FrameCount);

        host.Frames(59);
        // Everything but the final string within 59 frames; the last step belongs to the frame
        // that completes the tween.
        Assert.Equal(shown[..^1], label.Shown);
        host.Tick();
        Assert.Equal(shown, label.Shown);
        Assert.Equal(60, completedAt);
    }

    [Fact]
    public void Of_two_text_changes_on_one_text_the_later_one_shows_and_ends_last()
    {
        using var host = new HeadlessHost();
        var coins = new Label { Text = "1,000" };
        coins.TweenText("2,222", 1f);
        host.Frames(30);                      // three quarters of the characters: "2,200"
        coins.TweenText("3,333", 1f);
        host.Frames(30);                      // the first change ends here, under the second
        // Had the first change written last in its final frame, this would read "2,222".
        Assert.Equal("3,300", coins.Text);
        host.Frames(30);
        Assert.Equal("3,333", coins.Text);
        Assert.Equal(0, host.Engine.Tweens.Count);
    }
}
