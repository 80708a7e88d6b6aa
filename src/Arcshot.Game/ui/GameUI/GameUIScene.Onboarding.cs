using System.Numerics;
using Arcshot.Engine.Input;
using Model;

// The first-time hints: the aiming hint before the player's first aiming (the meters start once it
// has gone), the twist hint once the ball of the first throw rated "twist" has landed (so no offer's
// clock runs under it). Each is shown once for good: its key is stored when the player dismisses it.
public sealed partial class GameUIScene
{
    // A hint is up (or loading): the round's aiming waits for it.
    [NonSerialized] bool hintUp;
    // A hint has just gone: the press that dismissed it (the gamepad's A, a click) must not also aim.
    [NonSerialized] bool waitForRelease;
    // Each store key is read once a scene, not at every ball.
    [NonSerialized] bool accuracyHintAsked, twistHintAsked;

    /// <summary>
    /// The training round asks this once a ball's aiming is due, and every frame after while it answers
    /// true, and while the accuracy meter runs. Before the first aiming ever it puts up the aiming hint;
    /// it holds the aiming while any hint is up and until the press that dismissed it is let go.
    /// </summary>
    public bool HoldAimingForHint()
    {
        if (hintUp) return true;
        if (waitForRelease)
        {
            if (ControlBindings.Held(GameAction.MainButton) || Controls.GetKey(Key.Enter) || Controls.GetPointer()) return true;
            waitForRelease = false;
        }
        if (accuracyHintAsked) return false;
        accuracyHintAsked = true;
        if (PlayerData.OnboardingAccuracySeen) return false;
        hintUp = true;
        ShowOnboardingAccuracyPopup(() => PlayerData.OnboardingAccuracySeen = true);
        return true;
    }

    /// <summary>After the ball of a throw rated "twist" has landed: the twist hint, the first time only.</summary>
    public void ShowTwistHintOnce()
    {
        if (twistHintAsked) return;
        twistHintAsked = true;
        if (PlayerData.OnboardingTwistSeen) return;
        hintUp = true;
        ShowOnboardingTwistPopup(() => PlayerData.OnboardingTwistSeen = true);
    }

    /// <summary>The accuracy hint: the aiming meters are lifted above the darkening at full scale.</summary>
    public void ShowOnboardingAccuracyPopup() => ShowOnboardingAccuracyPopup(null);

    void ShowOnboardingAccuracyPopup(Action? dismissed)
    {
        OpenPopup<OnboardingPopup>(PopupType.OnboardingAccuracyPanel, popup =>
        {
            WhenHintCloses(popup, dismissed);
            var view = RoundUi?.ScaleView;
            if (view is null) return;
            var meters = view.GameObject;
            popup.SetParentToObjectNew(meters);
            meters.Transform.LocalScale = Vector3.One;
            // The hint explains the accuracy gauge: it stands on its panel, still, while the hint is
            // read (not an empty panel), and goes back to how it was when the hint closes.
            if (view.scaleAccuracyObject is not { } gauge || gauge.ActiveSelf) return;
            gauge.SetActive(true);
            if (view.Accuracy is Script.Round.ScaleRadiusAccuracy { arrow: { } needle } swing)
            {
                // Its needle stands in the middle, where the hint says to press.
                needle.Rotation = Arcshot.Engine.Mathematics.Rotation.Euler(0, 0, (swing.angleLimit.Min + swing.angleLimit.Max) * 0.5f);
                if (needle.GameObject.GetComponent<Arcshot.Engine.UI.Image>() is { } picture) picture.Enabled = true;
            }
            // Its caption is sized for the round's screen, below what a popup may show in a tall
            // window; the hint's own picture names the meters.
            var caption = gauge.Transform.Find("Label")?.GameObject;
            bool captionShown = caption?.ActiveSelf ?? false;
            caption?.SetActive(false);
            popup.OnClose += () =>
            {
                if (caption is { IsAlive: true }) caption.SetActive(captionShown);
                if (gauge.IsAlive && view.Accuracy is { IsActive: false }) gauge.SetActive(false);
            };
        }, true);
    }

    /// <summary>The twist hint: the twist button is lifted above the darkening.</summary>
    public void ShowOnboardingTwistPopup() => ShowOnboardingTwistPopup(null);

    void ShowOnboardingTwistPopup(Action? dismissed)
    {
        OpenPopup<OnboardingPopup>(PopupType.OnboardingTwistPanel, popup =>
        {
            WhenHintCloses(popup, dismissed);
            popup.SetParentToObjectNew(RoundUi?.TwistButton?.GameObject);
        }, true);
    }

    void WhenHintCloses(OnboardingPopup popup, Action? dismissed)
    {
        if (dismissed is null) return;
        popup.OnClose += () =>
        {
            hintUp = false;
            waitForRelease = true;
            dismissed();
        };
    }
}
