using Arcshot.Engine.UI;
using Script.UI.CustomButton;

/// <summary>
/// Settings: music and sound switches, the privacy page, share, change nickname and close. Every button
/// asks for the click sound first, then runs its action; only the close button closes the popup.
/// </summary>
public sealed class PopupSettingPanel : Popup
{
    /// <summary>What the change-nickname button says when the settings were opened from a round.</summary>
    public const string ChangeNickOffReason = "The nickname can be changed from the home screen.";

    public Button? close;
    public ToggleButton? music;
    public ToggleButton? sound;
    public Button? privacy;
    public Button? share;
    public Button? changeNick;

    public event Action? OnMusicClick;
    public event Action? OnSoundClick;
    public event Action? OnPrivacyClick;
    public event Action? OnShareClick;
    public event Action? OnChangeNickClick;

    public bool IsMusicOff
    {
        get => music?.IsOff ?? false;
        set { if (music is not null) music.IsOff = value; }
    }

    public bool IsSoundsOff
    {
        get => sound?.IsOff ?? false;
        set { if (sound is not null) sound.IsOff = value; }
    }

    /// <summary>The nickname can be changed only when the settings were opened from the home screen.</summary>
    public void Init(bool enabledChangeNickButton)
    {
        if (changeNick is not null) changeNick.Interactable = enabledChangeNickButton;
    }

    public void HandlerClick(Action? action)
    {
        SoundManager.Instance?.PlayButton();
        action?.Invoke();
    }

    // Each reads the event's subscribers at click time.
    void PrivacyClicked() => HandlerClick(OnPrivacyClick);
    void ShareClicked() => HandlerClick(OnShareClick);
    void ChangeNickClicked() => HandlerClick(OnChangeNickClick);
    void CloseClicked() => HandlerClick(Close);
    void MusicClicked() => HandlerClick(OnMusicClick);
    void SoundClicked() => HandlerClick(OnSoundClick);

    protected override void Start()
    {
        if (privacy is not null) privacy.OnClick += PrivacyClicked;
        if (share is not null) share.OnClick += ShareClicked;
        if (changeNick is not null) changeNick.OnClick += ChangeNickClicked;
        if (close is not null) close.OnClick += CloseClicked;
        if (music is not null) music.OnClick += MusicClicked;
        if (sound is not null) sound.OnClick += SoundClicked;
    }

    protected override void OnDestroy()
    {
        if (privacy is not null) privacy.OnClick -= PrivacyClicked;
        if (share is not null) share.OnClick -= ShareClicked;
        if (changeNick is not null) changeNick.OnClick -= ChangeNickClicked;
        if (close is not null) close.OnClick -= CloseClicked;
        if (music is not null) music.OnClick -= MusicClicked;
        if (sound is not null) sound.OnClick -= SoundClicked;
    }
}
