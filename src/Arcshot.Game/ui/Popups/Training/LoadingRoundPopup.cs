using System.Collections;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Arcshot.Engine.UI;

/// <summary>The countdown before a duel round: its pictures from the last to the first, one second each, then it closes.</summary>
public sealed class LoadingRoundPopup : Popup
{
    public Image? image;
    public Sprite[] sprites = Array.Empty<Sprite>();

    public IEnumerator Countdown()
    {
        for (int i = sprites.Length - 1; ; i--)
        {
            if (i < 0)
            {
                Close();
                yield break;
            }
            if (image is not null) image.Sprite = sprites[i];
            // A span of game time equal to the time scale: one second of real time.
            yield return new WaitForSeconds(Time.TimeScale);
        }
    }

    public void Run() => StartRoutine(Countdown());
}
