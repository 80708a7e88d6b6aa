using System.Collections;
using System.Globalization;
using Arcshot.Engine;
using Arcshot.Engine.UI;

namespace Script.UI.CustomButton;

/// <summary>
/// The daily bonus button: unusable while it counts down to the next reward (once a second of real
/// time, as hh:mm:ss), usable when the wait has run out.
/// </summary>
public sealed class TimerButton : Behaviour
{
    public Button? button;
    public UIText? valueTimer;
    public event Action? OnOpenBonus;
    public float waitTimeSecond;
    [NonSerialized] Routine? currentRoutine;
    // The wait of one tick, made again only when the time scale changed: a running countdown makes no garbage but its text.
    [NonSerialized] WaitForSeconds? tick;
    [NonSerialized] char[]? digits;

    // Made with the button, so that its destruction makes no garbage.
    [NonSerialized] Action? click;

    protected override void Awake()
    {
        if (button is not null) button.OnClick += click = HandlerClick;
    }

    protected override void OnDestroy()
    {
        if (currentRoutine is not null) StopRoutine(currentRoutine);
        currentRoutine = null;
        if (button is not null) button.OnClick -= click;
    }

    /// <summary>Starts the countdown: <paramref name="timeWait"/> seconds of the full <paramref name="waitTimeSecond"/> have passed already.</summary>
    public void Init(float timeWait, float waitTimeSecond)
    {
        this.waitTimeSecond = waitTimeSecond;
        currentRoutine = StartRoutine(UpdateState(timeWait));
    }

    public IEnumerator UpdateState(float timePassed)
    {
        if (button is not null) button.Interactable = false;
        float timeStart = Time.UnscaledTime - timePassed;
        while (true)
        {
            float remaining = waitTimeSecond - (Time.UnscaledTime - timeStart);
            if (!(remaining >= 0))
            {
                if (button is not null) button.Interactable = true;
                yield break;
            }
            if (valueTimer is not null) valueTimer.SetText(Format(remaining, digits ??= new char[32]));
            // A span of game time equal to the time scale: one second of real time.
            if (tick is null || tick.Seconds != Time.TimeScale) tick = new WaitForSeconds(Time.TimeScale);
            yield return tick;
        }
    }

    /// <summary>The span in the constant format cut to 8 characters: hh:mm:ss below a day, d.hh:mm: from a day on.</summary>
    public static string TimeToString(float time) => new(Format(time, new char[32]));

    /// <summary><see cref="TimeToString"/> written into <paramref name="into"/>, without making a string.</summary>
    static ReadOnlySpan<char> Format(float time, char[] into)
    {
        var span = TimeSpan.FromMilliseconds(Math.Round(time * 1000.0));
        span.TryFormat(into, out int n, "c", CultureInfo.InvariantCulture);
        return into.AsSpan(0, Math.Min(n, 8));
    }

    public void HandlerClick() => OnOpenBonus?.Invoke();
}
