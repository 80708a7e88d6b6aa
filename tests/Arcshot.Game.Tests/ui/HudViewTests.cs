/*
 * Builds each HUD view on a bare GameObject, hands it an image and a text where it needs them,
 * sets values and reads back the fill amount and the label. The animated views move on only while
 * the headless host runs, so a test looks at the first state before running it and at the final
 * one after running past the animation. The labels depend on the current culture, so en-US is set
 * before each test and the earlier culture is put back in Dispose.
 */
using System.Globalization;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.UI;
using Model;
using Script.UI;

namespace Arcshot.Game.Tests.ui;

public class HudViewTests : IDisposable
{
    /// <summary>
    /// Read by a field initializer, which runs before the constructor body changes the culture, so
    /// it holds the one to restore.
    /// </summary>
    readonly CultureInfo saved = CultureInfo.CurrentCulture;
    readonly HeadlessHost host = new();

    public HudViewTests() => CultureInfo.CurrentCulture = new CultureInfo("en-US");

    public void Dispose()
    {
        host.Dispose();
        CultureInfo.CurrentCulture = saved;
    }

    static (Image, UIText) Parts(GameObject go)
    {
        var fill = new GameObject("fill").AddComponent<Image>();
        var text = new GameObject("text").AddComponent<UIText>();
        fill.Transform.SetParent(go.Transform);
        text.Transform.SetParent(go.Transform);
        return (fill, text);
    }

    [Fact]
    public void Loading_bar_with_no_maximum_hides_itself_and_otherwise_shows_value_and_title()
    {
        var go = new GameObject("bar");
        var bar = go.AddComponent<ProgressBarView>();
        (bar.fillArea, bar.textValue) = Parts(go);
        // With a maximum of 0 there is no share to show, so Init switches the whole object off;
        // the Init with a maximum of 1 must also switch it back on.
        bar.Init(0, 0);
        Assert.False(go.ActiveSelf);
        bar.Init(0.5f, 1);
        Assert.True(go.ActiveSelf);
        Assert.Equal(0.5f, bar.fillArea.FillAmount);
        Assert.Equal("0.5/1", bar.textValue.Text);
        // Replaces the "value/maximum" label. The 2 is clamped to 1, which gives a full bar and
        // the text "high".
        bar.ValueToString = v => v < 0.5f ? "low" : "high";
        bar.SetValue(2f, null); // clamped to the maximum
        Assert.Equal(1f, bar.fillArea.FillAmount);
        Assert.Equal("high", bar.textValue.Text);
    }

    [Fact]
    public void Ball_progress_glides_to_the_new_value_and_calls_back_after_one_and_two_seconds()
    {
        var go = new GameObject("ball");
        var view = go.AddComponent<BallProgressView>();
        (view.icon, view.valueText) = Parts(go);
        view.Init(30, 100);
        Assert.Equal(0.3f, view.icon.FillAmount, 4);
        Assert.Equal("30%", view.valueText.Text);
        var calls = new List<float>();
        float start = Time.TimeSinceStart;
        // The callback comes twice: after about one second, when the text has reached 60% but the
        // fill is still between 0.3 and 0.6, and after about two, when the fill arrives too.
        view.SetValue(60, () => calls.Add(Time.TimeSinceStart - start));
        host.RunFor(1.01f);
        Assert.Single(calls);
        Assert.Equal("60%", view.valueText.Text);
        Assert.InRange(view.icon.FillAmount, 0.31f, 0.59f);
        host.RunFor(1.01f);
        Assert.Equal(2, calls.Count);
        Assert.Equal(0.6f, view.icon.FillAmount, 4);
        Assert.InRange(calls[1], 1.99f, 2.03f);

        // Above the maximum of 100, so the stored value stops at 100; a null callback is accepted.
        view.SetValue(150, null);
        host.RunFor(2.1f);
        Assert.Equal(100f, view.GetValue());
        Assert.Equal("100%", view.valueText.Text);
    }

    [Fact]
    public void Ball_progress_with_nothing_to_gather_is_full()
    {
        var go = new GameObject("ball");
        var view = go.AddComponent<BallProgressView>();
        (view.icon, view.valueText) = Parts(go);
        // Here 0 of 0 counts as complete, while the loading bar hides for the same input.
        view.Init(0, 0);
        Assert.Equal(1f, view.icon.FillAmount);
        Assert.Equal("100%", view.valueText.Text);
    }

    [Fact]
    public void Energy_gauge_fills_at_once_and_counts_its_text()
    {
        var go = new GameObject("energy");
        var view = go.AddComponent<EnergyView>();
        (view.icon, view.valueText) = Parts(go);
        bool done = false;
        view.Init(105, 0, 105);
        view.SetValue(15, () => done = true);
        // No frame has run since SetValue, so the fill must already be 15/105, about 0.143; only
        // the text needs the second that follows.
        Assert.Equal(15f / 105f, view.icon.FillAmount, 5);
        host.RunFor(1.02f);
        Assert.True(done);
        Assert.Equal("15", view.valueText.Text);
    }

    [Fact]
    public void Header_shows_new_store_values_when_shown_again()
    {
        var go = new GameObject("header");
        // Inactive while the view is added and its texts are linked, so that they and the store's
        // value are in place when the object first becomes active.
        go.SetActive(false);
        var view = go.AddComponent<PlayerInfoView>();
        view.coin = new GameObject("coin").AddComponent<UIText>();
        view.experience = new GameObject("xp").AddComponent<UIText>();
        PlayerData.Money = 1234;
        go.SetActive(true);
        host.RunFor(1.1f);
        Assert.Equal("1,234", view.coin.Text);
        PlayerData.Money = 15000;
        host.RunFor(1.1f);
        Assert.Equal("1,234", view.coin.Text); // it does not listen to the store
        // Hiding and showing is what makes the view read the store again; 15000 then appears in
        // the shortened form, while 1234 was written in full.
        view.Visibility = false;
        view.Visibility = true;
        host.RunFor(1.1f);
        Assert.Equal("15.000 K", view.coin.Text);
        Assert.True(view.Visibility);
    }

    [Fact]
    public void Score_groups_write_plain_numbers_and_the_multiplier()
    {
        var go = new GameObject("g");
        var coefficient = go.AddComponent<CoefficientPointView>();
        coefficient.coefficientPointValue = go.AddComponent<UIText>();
        coefficient.CoefficientPoint = 1.5f;
        Assert.Equal("x 1.5", coefficient.coefficientPointValue.Text);
        var solo = new GameObject("s").AddComponent<SoloGroupView>();
        solo.scoreValue = solo.GameObject.AddComponent<UIText>();
        // Written without a group separator, unlike the header's "1,234".
        solo.ScoreValue = 12345;
        Assert.Equal("12345", solo.scoreValue.Text);
        solo.Visibility = false;
        Assert.False(solo.GameObject.ActiveSelf);
    }
}
