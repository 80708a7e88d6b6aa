using Arcshot.Engine;
using Arcshot.Engine.Platform;
using Arcshot.Engine.UI;
using Script.Utils;

/// <summary>
/// The pause menu of a running round: resume, settings (the menu stays), home and exit. Exit asks
/// first (the round would be lost): the menu gives way to a question whose first, focused answer
/// keeps playing; Esc and the gamepad's B answer it the same way.
/// </summary>
public sealed class SoloPausePopup : Popup
{
    public Button? buttonHome;
    public Button? buttonSettings;
    public Button? buttonBack;
    public Button? buttonExit;
    /// <summary>The menu's buttons, hidden while the question is asked.</summary>
    public GameObject? menu;
    /// <summary>The question before quitting, and its two answers.</summary>
    public GameObject? exitConfirm;
    public Button? buttonExitCancel;
    public Button? buttonExitConfirm;
    public event Action? OnHome;
    public event Action? OnSettings;
    public event Action? OnBack;

    /// <summary>True while the question before quitting is on screen.</summary>
    public bool IsAskingToExit => exitConfirm is not null && exitConfirm.ActiveSelf;

    public void OnHomeClick()
    {
        SoundManager.Instance?.PlayButton();
        OnHome?.Invoke();
        Close();
    }

    public void OnSettingClick()
    {
        SoundManager.Instance?.PlayButton();
        OnSettings?.Invoke();
    }

    public void OnBackClick()
    {
        OnBack?.Invoke();
        Close();
    }

    /// <summary>Exit: asks before quitting (a template without the question quits at once).</summary>
    public void OnExitClick()
    {
        SoundManager.Instance?.PlayButton();
        if (exitConfirm is null) { Quit(); return; }
        AskToExit(true);
    }

    void OnExitCancelClick()
    {
        SoundManager.Instance?.PlayButton();
        AskToExit(false);
    }

    void Quit()
    {
        LogHelper.LogEvent(AnalyticsEvents.ClickExitGame);
        Application.Quit();
    }

    void AskToExit(bool ask)
    {
        menu?.SetActive(!ask);
        exitConfirm?.SetActive(ask);
        // The focus follows: to the safe answer, or back to the exit button it came from.
        var focus = ask ? buttonExitCancel : buttonExit;
        if (focus is not null && Engine.HasCurrent) UISystem.For(Engine.Current).SetFocus(focus);
    }

    // Its handlers, made with the popup (in the frame that builds it): opening and closing it make no garbage.
    [NonSerialized] Action? onHomeClickHandler, onSettingClickHandler, onBackClickHandler, onExitClickHandler, onExitCancelClickHandler, quitHandler;

    protected override void Awake()
    {
        onHomeClickHandler = OnHomeClick;
        onSettingClickHandler = OnSettingClick;
        onBackClickHandler = OnBackClick;
        onExitClickHandler = OnExitClick;
        onExitCancelClickHandler = OnExitCancelClick;
        quitHandler = Quit;
    }

    protected override void Start()
    {
        exitConfirm?.SetActive(false);
        if (buttonHome is not null) buttonHome.OnClick += onHomeClickHandler;
        if (buttonSettings is not null) buttonSettings.OnClick += onSettingClickHandler;
        if (buttonBack is not null) buttonBack.OnClick += onBackClickHandler;
        if (buttonExit is not null) buttonExit.OnClick += onExitClickHandler;
        if (buttonExitCancel is not null) buttonExitCancel.OnClick += onExitCancelClickHandler;
        if (buttonExitConfirm is not null) buttonExitConfirm.OnClick += quitHandler;
    }

    protected override void OnDestroy()
    {
        if (buttonHome is not null) buttonHome.OnClick -= onHomeClickHandler;
        if (buttonSettings is not null) buttonSettings.OnClick -= onSettingClickHandler;
        if (buttonBack is not null) buttonBack.OnClick -= onBackClickHandler;
        if (buttonExit is not null) buttonExit.OnClick -= onExitClickHandler;
        if (buttonExitCancel is not null) buttonExitCancel.OnClick -= onExitCancelClickHandler;
        if (buttonExitConfirm is not null) buttonExitConfirm.OnClick -= quitHandler;
    }
}
