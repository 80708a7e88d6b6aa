using System.Collections;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Arcshot.Engine.UI;

/// <summary>The countdown before a duel round: its pictures from the last to the first, one second each, then it closes.</summary>
public sealed class LoadingRoundPopup : Popup
{
    public Image? image;
    public Sprite[] sprites = Array.Empty<Sprite>();

    // One wait for every second of the countdown: its ticks make no garbage.
    [NonSerialized] WaitForSeconds? second;

    public IEnumerator Countdown()
    {
        second ??= new WaitForSeconds(0f);
        for (int i = sprites.Length - 1; ; i--)
        {
            if (i < 0)
            {
                Close();
                yield break;
            }
            if (image is not null) image.Sprite = sprites[i];
            // A span of game time equal to the time scale: one second of real time.
            second.Seconds = Time.TimeScale;
            yield return second;
        }
    }

    public void Run() => StartRoutine(Countdown());
}
