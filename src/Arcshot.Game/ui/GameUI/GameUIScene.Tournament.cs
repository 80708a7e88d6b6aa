// The tournament's popups. The countdown before a duel round is here already; the tournament
// list, the bracket and the result popups join it with the tournament.
public sealed partial class GameUIScene
{
    /// <summary>The countdown before a duel round; <paramref name="callback"/> runs when it closes, after its last picture's second.</summary>
    public void ShowLoadingRoundPopup(Action? callback)
    {
        OpenPopup<LoadingRoundPopup>(PopupType.LoadingRoundPopup, popup =>
        {
            popup.OnClose += () => callback?.Invoke();
            popup.StartRoutine(popup.Countdown());
        }, true);
    }
}
