using Arcshot.Engine.UI;
using Script.UI.CustomButton;

/// <summary>
/// Settings: music and sound switches (the mutes) with their volume sliders, the pause when the window
/// is left, the colour-safe palette, the UI scale, the controls page, the privacy page, share, change nickname and close. Every button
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
    public Slider? musicVolume;
    public Slider? soundVolume;
    public UIText? musicVolumeText;
    public UIText? soundVolumeText;
    public Button? focusPause;
    public UIText? focusPauseText;
    public Button? safeColours;
    public UIText? safeColoursText;
    public Button? controls;
    /// <summary>The UI scale from 75 % (the left end) to 200 % in steps of 25 %.</summary>
    public Slider? uiScale;
    public UIText? uiScaleText;

    public event Action? OnMusicClick;
    public event Action? OnSoundClick;
    public event Action? OnPrivacyClick;
    public event Action? OnShareClick;
    public event Action? OnChangeNickClick;
    /// <summary>A volume slider moved: the new volume in percent (0..100).</summary>
    public event Action<int>? OnMusicVolumeChanged;
    public event Action<int>? OnSoundVolumeChanged;
    public event Action? OnFocusPauseClick;
    public event Action? OnSafeColoursClick;
    public event Action? OnControlsClick;
    /// <summary>The UI scale was chosen: the new scale in percent (75..200, a multiple of 25). A drag reports it once, on release, so the layout does not change under the pointer.</summary>
    public event Action<int>? OnUiScaleChanged;

    public const int MinUiScale = 75, MaxUiScale = 200, UiScaleStep = 25;
    const int UiScaleStops = (MaxUiScale - MinUiScale) / UiScaleStep;
    int shownUiScale = 100;
    int reportedUiScale = 100;

    /// <summary>The slider's UI scale in percent; setting it moves the slider without reporting it.</summary>
    public int UiScalePercent
    {
        get => shownUiScale;
        set
        {
            int stop = Math.Clamp((int)MathF.Round((value - MinUiScale) / (float)UiScaleStep), 0, UiScaleStops);
            shownUiScale = reportedUiScale = MinUiScale + stop * UiScaleStep;
            uiScale?.SetValueWithoutNotify(stop / (float)UiScaleStops);
            ShowUiScale();
        }
    }

    void ShowUiScale()
    {
        if (uiScaleText is not null) uiScaleText.Text = shownUiScale + " %";
    }

    void UiScaleMoved(float v)
    {
        int stop = Math.Clamp((int)MathF.Round(v * UiScaleStops), 0, UiScaleStops);
        uiScale?.SetValueWithoutNotify(stop / (float)UiScaleStops); // the knob snaps to the stops
        shownUiScale = MinUiScale + stop * UiScaleStep;
        ShowUiScale();
    }

    protected override void Update()
    {
        base.Update();
        // Keys and clicks report at once; a drag when the slider is let go.
        if (shownUiScale == reportedUiScale || uiScale is null || uiScale.IsPressed) return;
        reportedUiScale = shownUiScale;
        OnUiScaleChanged?.Invoke(reportedUiScale);
    }

    /// <summary>The sliders' volumes in percent; setting one moves its slider without reporting it.</summary>
    public int MusicVolume
    {
        get => Percent(musicVolume);
        set => ShowVolume(musicVolume, musicVolumeText, value);
    }

    public int SoundVolume
    {
        get => Percent(soundVolume);
        set => ShowVolume(soundVolume, soundVolumeText, value);
    }

    bool focusPauseOn = true;

    /// <summary>Whether leaving the window pauses a round; the button says it.</summary>
    public bool IsFocusPauseOn
    {
        get => focusPauseOn;
        set
        {
            focusPauseOn = value;
            if (focusPauseText is not null) focusPauseText.Text = value ? "AUTO-PAUSE: ON" : "AUTO-PAUSE: OFF";
        }
    }

    bool safeColoursOn;

    /// <summary>Whether the colour-safe palette is on; the button says it.</summary>
    public bool IsSafeColoursOn
    {
        get => safeColoursOn;
        set
        {
            safeColoursOn = value;
            if (safeColoursText is not null) safeColoursText.Text = value ? "SAFE COLOURS: ON" : "SAFE COLOURS: OFF";
        }
    }

    static int Percent(Slider? s) => s is null ? 100 : (int)MathF.Round(s.Value * 100f);

    static void ShowVolume(Slider? s, UIText? text, int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        s?.SetValueWithoutNotify(percent / 100f);
        if (text is not null) text.Text = percent + " %";
    }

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
    void FocusPauseClicked() => HandlerClick(OnFocusPauseClick);
    void SafeColoursClicked() => HandlerClick(OnSafeColoursClick);
    void ControlsClicked() => HandlerClick(OnControlsClick);

    void MusicVolumeMoved(float v)
    {
        ShowVolume(null, musicVolumeText, Percent(musicVolume));
        OnMusicVolumeChanged?.Invoke(Percent(musicVolume));
    }

    void SoundVolumeMoved(float v)
    {
        ShowVolume(null, soundVolumeText, Percent(soundVolume));
        OnSoundVolumeChanged?.Invoke(Percent(soundVolume));
    }

    protected override void Start()
    {
        if (privacy is not null) privacy.OnClick += PrivacyClicked;
        if (share is not null) share.OnClick += ShareClicked;
        if (changeNick is not null) changeNick.OnClick += ChangeNickClicked;
        if (close is not null) close.OnClick += CloseClicked;
        if (music is not null) music.OnClick += MusicClicked;
        if (sound is not null) sound.OnClick += SoundClicked;
        if (focusPause is not null) focusPause.OnClick += FocusPauseClicked;
        if (safeColours is not null) safeColours.OnClick += SafeColoursClicked;
        if (controls is not null) controls.OnClick += ControlsClicked;
        if (musicVolume is not null) musicVolume.OnValueChanged += MusicVolumeMoved;
        if (soundVolume is not null) soundVolume.OnValueChanged += SoundVolumeMoved;
        if (uiScale is not null)
        {
            uiScale.Step = 1f / UiScaleStops;
            uiScale.OnValueChanged += UiScaleMoved;
        }
    }

    protected override void OnDestroy()
    {
        if (privacy is not null) privacy.OnClick -= PrivacyClicked;
        if (share is not null) share.OnClick -= ShareClicked;
        if (changeNick is not null) changeNick.OnClick -= ChangeNickClicked;
        if (close is not null) close.OnClick -= CloseClicked;
        if (music is not null) music.OnClick -= MusicClicked;
        if (sound is not null) sound.OnClick -= SoundClicked;
        if (focusPause is not null) focusPause.OnClick -= FocusPauseClicked;
        if (safeColours is not null) safeColours.OnClick -= SafeColoursClicked;
        if (controls is not null) controls.OnClick -= ControlsClicked;
        if (musicVolume is not null) musicVolume.OnValueChanged -= MusicVolumeMoved;
        if (soundVolume is not null) soundVolume.OnValueChanged -= SoundVolumeMoved;
        if (uiScale is not null) uiScale.OnValueChanged -= UiScaleMoved;
    }
}
