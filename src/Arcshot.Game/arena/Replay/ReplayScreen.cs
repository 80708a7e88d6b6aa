using Model;
using Arcshot.Engine;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;

namespace Script.Replay;

/// <summary>
/// What lies over the picture while a replay plays: a band saying so, the twist's and the goal's
/// moments as they pass, and the way back (its button, Esc, R or the gamepad's Y, B or Start). It
/// covers the whole screen and takes the pointer, so nothing of the live round underneath can be
/// pressed; as the top screen it takes Esc from the pause.
/// </summary>
public sealed class ReplayScreen : Behaviour
{
    public ReplayDirector? director;
    /// <summary>Everything shown during a replay (the object this lies on stays active to follow the director).</summary>
    public GameObject? content;
    public UIText? twistLabel;
    public UIText? goalLabel;
    public Button? backButton;
    int startedFrame = -1;

    protected override void OnEnable() => Bind();

    /// <summary>Follows the director and listens to the way back (again: its fields may be set after it was enabled).</summary>
    public void Bind()
    {
        if (director is not null)
        {
            follow ??= Follow;
            director.OnPlayingChanged -= follow;
            director.OnPlayingChanged += follow;
        }
        if (backButton is not null)
        {
            back ??= Back;
            backButton.OnClick -= back;
            backButton.OnClick += back;
        }
        Follow(director?.IsPlaying ?? false);
    }

    protected override void OnDisable()
    {
        if (director is not null) director.OnPlayingChanged -= follow;
        if (backButton is not null) backButton.OnClick -= back;
    }

    // Made at the first binding, with the screen: its later enablings and disablings make no garbage.
    [NonSerialized] Action<bool>? follow;
    [NonSerialized] Action? back;

    void Follow(bool playing)
    {
        if (playing) startedFrame = Time.FrameCount;
        if (content is not null && content.ActiveSelf != playing) content.SetActive(playing);
    }

    void Back() => director?.Stop();

    protected override void Update()
    {
        if (director is null || !director.IsPlaying) return;
        if (twistLabel is not null && twistLabel.GameObject.ActiveSelf != director.TwistMarked) twistLabel.GameObject.SetActive(director.TwistMarked);
        var flight = director.Playing;
        bool scored = flight.IsGoal && director.SampleIndex >= flight.GoalIndex;
        if (goalLabel is not null && goalLabel.GameObject.ActiveSelf != scored) goalLabel.GameObject.SetActive(scored);
        // The key that started the replay is still down in its first frame: it must not end it at once.
        if (Time.FrameCount == startedFrame) return;
        if (ControlBindings.Pressed(GameAction.Replay)) director.Stop();
    }
}

/// <summary>
/// Makes the replay's overlay the top screen while it shows (it lies on the overlay's content, which
/// is active only then): Esc and the gamepad's B and Start press its way back, not the pause.
/// </summary>
public sealed class ReplayFocus : Behaviour, IFocusScope { }
