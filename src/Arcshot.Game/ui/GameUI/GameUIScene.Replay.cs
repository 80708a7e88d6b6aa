using Arcshot.Engine;
using Arcshot.Engine.UI;
using Script.Replay;

// Replays seen from the popups: the popups step out of the picture while the flight plays again and
// come back as they were, their buttons working again.
public sealed partial class GameUIScene
{
    [NonSerialized] CanvasGroup? popupsGroup;
    [NonSerialized] bool popupsHidden;

    /// <summary>The training round's best shot, offered by its result popup; set by the training game before it opens.</summary>
    public ReplayOffer? TrainingBestShot { get; set; }

    /// <summary>
    /// The last flight of the duel round just ended, offered by the round and battle result popups of a
    /// tournament; set by the tournament game as the round ends (the opponent plays on while a duel
    /// runs, so a duel offers no replay during its play).
    /// </summary>
    public ReplayOffer? DuelReplay { get; set; }

    /// <summary>Whether the popups are put away for a replay.</summary>
    public bool PopupsHiddenForReplay => popupsHidden;

    /// <summary>
    /// Plays <paramref name="offer"/> with the popups out of the picture (and out of reach); they come
    /// back when the replay ends, then <paramref name="finished"/> runs. False when the offer cannot play.
    /// </summary>
    public bool PlayReplayOverPopups(ReplayOffer? offer, Action? finished = null)
    {
        if (offer is null || !offer.IsAvailable || popupsHidden || contextForPopup is null) return false;
        popupsGroup ??= contextForPopup.GameObject.GetComponent<CanvasGroup>() ?? contextForPopup.GameObject.AddComponent<CanvasGroup>();
        HidePopups(true);
        if (offer.Play(() => { HidePopups(false); finished?.Invoke(); })) return true;
        HidePopups(false);
        return false;
    }

    /// <summary>A duel result popup's replay button offers the last flight of the round just ended, over the popups.</summary>
    void OfferDuelReplay(Script.UI.PopupReplayButton? button)
    {
        if (button is null) return;
        var offer = DuelReplay;
        button.Available = () => offer?.IsAvailable == true && !popupsHidden;
        button.OnReplay += () => PlayReplayOverPopups(offer);
    }

    void HidePopups(bool hide)
    {
        popupsHidden = hide;
        if (popupsGroup is null) return;
        popupsGroup.Alpha = hide ? 0f : 1f;
        popupsGroup.BlocksRaycasts = !hide;
        popupsGroup.Interactable = !hide;
    }
}
