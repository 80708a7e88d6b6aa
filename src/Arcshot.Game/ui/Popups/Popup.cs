using Arcshot.Engine;
using Arcshot.Engine.UI;

/// <summary>
/// The base of every dialog: made from its template by a host (<see cref="BaseScene"/>), shown with a
/// grow-in, and destroyed when it closes itself. For the keyboard it is a screen of its own: Tab stays
/// among its widgets and Esc presses its cancel button (its back or close button) while it is on top,
/// and it comes up with its first widget (its main action) focused.
/// </summary>
public class Popup : Behaviour, IFocusScope
{
    bool IFocusScope.FocusesFirstWidget => true;

    /// <summary>The title line (authored); only some popups write it.</summary>
    public UIText? titlePopup;
    /// <summary>The host that opened it; none for a popup no host opened.</summary>
    public BaseScene? parentScene;

    /// <summary>Raised by <see cref="Close"/>, after the host has been told and before the popup is destroyed.</summary>
    public event Action? OnClose;

    /// <summary>The text of <see cref="titlePopup"/>.</summary>
    public string Title
    {
        get => titlePopup?.Text ?? "";
        set { if (titlePopup is not null) titlePopup.Text = value; }
    }

    /// <summary>
    /// Tells the host (which puts the background right for the popups that remain), raises
    /// <see cref="OnClose"/> and destroys the popup at the end of the frame. A popup already closing
    /// does nothing, so a second close in the same frame cannot pop another popup's flag.
    /// </summary>
    public void Close()
    {
        if (IsBeingDestroyed) return;
        if (parentScene.Alive()) parentScene.OnPopupClosed(this);
        OnClose?.Invoke();
        Destroy(GameObject);
    }
}
