/*
 * Measures the bytes the tween engine allocates while a headless host steps frames. Tests of
 * steady running first run some frames, so that pools and buffers have grown, and then measure
 * through AllocatedOver. Tests of starting tweens use AllocationWindows.Least with two callbacks,
 * one that prepares and one that is measured, because the state has to be renewed for each window.
 * Checks on counts and shown values stand beside the zero-byte checks, so that a zero cannot come
 * from tweens that had already ended or never ran.
 */
using System.Numerics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Tweening;

namespace Arcshot.Engine.Tests.Tweening;

public class TweenAllocationTests
{
    static long AllocatedOver(HeadlessHost host, int frames) => AllocationProbe.SteadyBytes(host, frames);

    [Fact]
    public void Running_tweens_of_every_kind_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").Transform;
        var t = new Transform[6];
        for (int i = 0; i < t.Length; i++)
        {
            t[i] = new GameObject($"t{i}").Transform;
            t[i].SetParent(parent, false);
        }
        var fader = new Fader();
        var gauge = new Gauge();
        // A text only costs a new string in the frames what it shows changes; here it stays the same.
        var unchanging = new PlainText { Text = "42" };
        float value = 0f;
        int count = 0;
        // Thirteen tweens start here, two of them on t[3], each ten seconds or 600 frames long, so
        // that none ends while bytes are counted.
        t[0].TweenMove(new Vector3(5f, 1f, 2f), 10f);
        t[1].TweenLocalMove(new Vector3(-5f, 1f, 2f), 10f);
        t[2].TweenScale(new Vector3(2f, 3f, 4f), 10f);
        t[3].TweenRotate(new Vector3(0f, 170f, 0f), 10f);
        t[3].TweenLocalRotate(new Vector3(40f, 0f, 0f), 10f);
        t[4].TweenLookAt(new Vector3(0f, 3f, 10f), 10f);
        t[5].TweenShakeRotation(10f, 20f, 10f, 90f);
        fader.TweenFade(1f, 10f).SetRealTime();
        gauge.TweenFill(1f, 10f).SetDelay(0.5f);
        Tween.To(() => value, v => value = v, 1f, 10f);
        Tween.Counter(0, 1000, 10f, v => count = v);
        Tween.Counter(unchanging, 42, 42, 10f, "N0");
        Tween.Text(unchanging, "42", 10f);
        // Gets past the gauge's delay of 0.5 s (30 frames), so its fill is moving too when the
        // measuring starts.
        host.Frames(40);

        Assert.Equal(0, AllocatedOver(host, 100));
        Assert.Equal(13, host.Engine.Tweens.Count);
        Assert.InRange(count, 1, 999);               // they really ran
    }

    [Fact]
    public void A_running_counter_and_text_change_on_a_UI_text_make_no_string_per_number_shown()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // The format "N0" takes its group separator from the current culture; the commas in the
        // expected texts need this one. The old culture is put back in the finally block, as the
        // setting outlives the test.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        try
        {
            using var host = new HeadlessHost();
            var coins = new GameObject("coins").AddComponent<Arcshot.Engine.UI.UIText>();
            var experience = new GameObject("experience").AddComponent<Arcshot.Engine.UI.UIText>();
            experience.Text = "1,000";
            // A new number every frame, and a new character every second or so.
            coins.TweenCounter(0, 100000, 10f, "N0").SetEase(Ease.Linear);
            experience.TweenText("2,345,678", 10f).SetEase(Ease.Linear);
            host.Frames(5);
            string shownBefore = coins.Chars.ToString(), mixBefore = experience.Chars.ToString();

            Assert.Equal(0, AllocatedOver(host, 100));
            Assert.NotEqual(shownBefore, coins.Chars.ToString());
            Assert.NotEqual(mixBefore, experience.Chars.ToString());
            // What the renderer reads is the number of this moment in the format, and a mix of the two texts.
            var invariant = System.Globalization.CultureInfo.InvariantCulture;
            // Reading the number back and formatting it again proves the buffer holds a whole,
            // well-formed number without knowing which frame the probe stopped at.
            int shown = int.Parse(coins.Chars, System.Globalization.NumberStyles.AllowThousands, invariant);
            Assert.InRange(shown, 1, 99999);
            Assert.Equal(shown.ToString("N0", invariant), coins.Chars.ToString());
            string mix = experience.Chars.ToString();
            // With k characters changed, the text is the first k of the new one and the rest of
            // the old: k = 3 gives "2,3" + "00" = "2,300". From k = 5 on nothing of the old text
            // is left, and slicing it beyond its length would throw.
            Assert.Contains(mix, Enumerable.Range(1, 8).Select(k => "2,345,678"[..k] + (k < 5 ? "1,000"[k..] : "")));
            // These 400 frames and the first 5 make 405 of the 600 needed, so reaching the end
            // counts on the probe having run at least 195.
            host.Frames(400);
            Assert.Equal("100,000", coins.Text);
            Assert.Equal("2,345,678", experience.Text);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    sealed class Follower : Behaviour
    {
        /// <summary>
        /// Has to be set before the first frame, as Update reads it without a check.
        /// </summary>
        public Transform Ball = null!;
        public int Completed;
        Action? onArrived;

        /// <summary>
        /// The lambda captures this object, so writing it in Update would make a new delegate every
        /// frame; it is made once here.
        /// </summary>
        protected internal override void Awake() => onArrived = () => Completed++;

        // Like a camera trailing a ball: fresh moves towards the newest point every frame.
        protected internal override void Update()
        {
            Ball.Position += new Vector3(0.01f, 0.02f, 0.1f);
            // A move lasts 18 frames and a new one starts in each, so many overlap on the same
            // transform.
            Transform.TweenMove(Ball.Position - new Vector3(0f, -2f, 5f), 0.3f).OnComplete(onArrived);
            Transform.TweenLookAt(new Vector3(0f, 3f, 10f), 0.3f);
        }
    }

    [Fact]
    public void Starting_tweens_every_frame_allocates_nothing_once_the_pool_has_grown()
    {
        using var host = new HeadlessHost();
        var follower = new GameObject("camera").AddComponent<Follower>();
        follower.Ball = new GameObject("ball").Transform;
        // Well past the 18 frames a tween lives, so as many end as start and the pool has stopped
        // growing.
        host.Frames(60);
        int made = host.Engine.Tweens.Allocated;

        Assert.Equal(0, AllocatedOver(host, 100));
        Assert.Equal(made, host.Engine.Tweens.Allocated);
        Assert.True(follower.Completed >= 100);
    }

    [Fact]
    public void Starting_tweens_from_a_warm_pool_allocates_nothing_however_long_they_run()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").Transform;
        var fader = new Fader();
        int completed = 0;
        // One delegate kept for every start, so that the callbacks add no garbage of their own.
        Action done = () => completed++;
        void StartSome(float duration)
        {
            t.TweenShakeRotation(duration, 20f, 10f, 90f).OnComplete(done);
            t.TweenScale(2f, duration).SetDelay(0.1f).OnComplete(done);
            fader.TweenFade(1f, duration).SetRealTime().OnComplete(done);
        }
        // Fills the pool: the shake and fade take 6 frames, the delayed scale 12, so all three are
        // done within 20.
        StartSome(0.1f);
        host.Frames(20);
        Assert.Equal(3, completed);

        // Each window starts them afresh (a shake of a million swings); a window a collection ran
        // through is left out, as its count can be off.
        long bytes = AllocationWindows.Least(3, () =>
        {
            host.Engine.Tweens.KillAll();
            host.Frames(1);
        }, () =>
        {
            StartSome(1e5f);
            host.Frames(10);
        });
        Assert.Equal(0, bytes);
        // Only the last window's three are left: KillAll removed the earlier ones, and 1e5 seconds
        // are far from over.
        Assert.Equal(3, host.Engine.Tweens.Count);
    }

    [Fact]
    public void As_many_tweens_as_were_reserved_start_at_once_in_a_new_engine_without_garbage()
    {
        const int Reserved = 128, Started = 100; // past the running list's first room (64)
        Transform[] targets = [];
        HeadlessHost? host = null;
        try
        {
            long starting = AllocationWindows.Least(3, () =>
            {
                // Room grows once per engine, so each window needs a new one; host and targets are
                // made here, outside the measured part.
                host?.Dispose();
                host = new HeadlessHost();
                host.Engine.Tweens.Reserve(Reserved);
                // ToArray creates the objects now; a lazy query would create them inside the
                // measured loop.
                targets = Enumerable.Range(0, Started).Select(i => new GameObject($"t{i}").Transform).ToArray();
                host.Frames(1);
            }, () =>
            {
                foreach (var t in targets) t.TweenMove(new Vector3(1f, 2f, 3f), 10f);
                host!.Frames(1);
            });

            Assert.Equal(0, starting);
            Assert.Equal(Started, host!.Engine.Tweens.Count);
            // All 128 were made by Reserve, and starting 100 added none.
            Assert.Equal(Reserved, host.Engine.Tweens.Allocated);
        }
        finally { host?.Dispose(); }
    }
}

