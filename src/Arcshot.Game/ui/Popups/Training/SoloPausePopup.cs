using Arcshot.Engine.Platform;
using Arcshot.Engine.UI;
using Script.Utils;

/// <summary>The pause menu of a running round: home, settings (the menu stays), back and exit.</summary>
public sealed class SoloPausePopup : Popup
{
    public Button? buttonHome;
    public Button? buttonSettings;
    public Button? buttonBack;
    public Button? buttonExit;
    public event Action? OnHome;
    public event Action? OnSettings;
    public event Action? OnBack;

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

    public void OnExitClick()
    {
        LogHelper.LogEvent(AnalyticsEvents.ClickExitGame);
        Application.Quit();
    }

    protected override void Start()
    {
        if (buttonHome is not null) buttonHome.OnClick += OnHomeClick;
        if (buttonSettings is not null) buttonSettings.OnClick += OnSettingClick;
        if (buttonBack is not null) buttonBack.OnClick += OnBackClick;
        if (buttonExit is not null) buttonExit.OnClick += OnExitClick;
    }

    protected override void OnDestroy()
    {
        if (buttonHome is not null) buttonHome.OnClick -= OnHomeClick;
        if (buttonSettings is not null) buttonSettings.OnClick -= OnSettingClick;
        if (buttonBack is not null) buttonBack.OnClick -= OnBackClick;
        if (buttonExit is not null) buttonExit.OnClick -= OnExitClick;
    }
}
