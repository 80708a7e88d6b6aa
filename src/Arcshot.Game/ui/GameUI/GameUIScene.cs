using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Input;
using Arcshot.Engine.Platform;
using Arcshot.Engine.UI;
using Model;
using Script.Config;
using Script.GameManager;
using Script.UI;
using Script.Utils;

/// <summary>
/// The UI root of the game scene and its only popup host. The main game manager, the game modes and
/// the battle and tournament logic call its Show operations; each opens its popup, sets it up when it
/// has loaded and turns the popup's buttons into analytics events, store updates, the scene's own
/// events and the action records' events. It never starts or stops a game mode itself.
/// </summary>
public sealed partial class GameUIScene : BaseScene
{
    public const string ShopClosedMessage = "Магазин закрыт";
    public const string ShareMissingMessage = "Не реализована возможность shared";
    public const string AdsMissingMessage = "Увы";
    public static int DailyRewardWaitSeconds => Script.SObject.EconomyConfig.Current.DailyRewardWaitSeconds;

    /// <summary>The round's screen: meters, twist button, score groups.</summary>
    public RoundUIController? RoundUi;
    /// <summary>The coin, experience and energy header.</summary>
    public PlayerInfoView? PlayerInfoView;

    /// <summary>The header: a popup's card keeps clear of it while it is shown.</summary>
    protected override RectTransform? BarOverPopups => PlayerInfoView?.Transform as RectTransform;
    /// <summary>The pause button of a running round; shown while the round's screen is (Esc and a gamepad's Start press it).</summary>
    public Button? pause;

    public event Action? OnPauseGame;
    public event Action? OnPauseGameOff;
    public event Action? OnNextGame;
    public event Action? OnGoHome;
    public event Action<int>? OnDailyReward;

    [NonSerialized] HomeActions? homeActions;
    [NonSerialized] TournamentGameActions? tournamentGameActions;
    [NonSerialized] TrainingGameActions? trainingGameActions;
    [NonSerialized] UserGreetingActions? userGreetingActions;

    public HomeActions HomeActions => homeActions!;
    public TournamentGameActions TournamentGameActions => tournamentGameActions!;
    public TrainingGameActions TrainingGameActions => trainingGameActions!;
    public UserGreetingActions UserGreetingActions => userGreetingActions!;

    /// <summary>The aiming meters of the round's screen.</summary>
    public Script.Round.ScaleView? ScaleView => RoundUi?.ScaleView;
    /// <summary>The throw-rating picture holder of the round's screen.</summary>
    public ImageHolder? ImageHolder => RoundUi?.ImageHolder;

    /// <summary>
    /// The energy a training round costs, as the game charges it (the main game manager sets its own):
    /// the result popup's next button is usable only while the energy covers it, so the charge can
    /// never take the energy below zero.
    /// </summary>
    public int EnergyCostTraining { get; set; } = Script.SObject.EconomyConfig.Current.EnergyCostTraining;

    protected override void Awake()
    {
        base.Awake();
        homeActions = new HomeActions();
        tournamentGameActions = new TournamentGameActions();
        trainingGameActions = new TrainingGameActions();
        userGreetingActions = new UserGreetingActions();
        UISystem.For(Engine.Current).PauseButton = PauseButtonBound;
    }

    static GamepadButton PauseButtonBound() => ControlBindings.ButtonOf(GameAction.Pause);

    protected override void Start()
    {
        if (RoundUi is not null) RoundUi.Visibility = false;
        if (pause is not null) pause.OnClick += ClickPause;
        FollowRoundScreen();
        TellOfSetAsideStore();
    }

    protected override void OnDestroy()
    {
        if (pause is not null) pause.OnClick -= ClickPause;
        // Popups ended with the scene (a quit, a scene change) were never closed: the store's energy
        // event must not keep them, or call them, after that.
        if (energyForward is not null) PlayerData.OnChangeEnergy -= energyForward;
        energyForward = null;
        energyListeners?.Clear();
    }

    [NonSerialized] List<Action<int>>? energyListeners;
    // The one handler on the store's energy event for every popup that follows it: a popup that
    // closes only leaves the list, so closing it makes no garbage.
    [NonSerialized] Action<int>? energyForward;

    void ForwardEnergy(int energy)
    {
        var listeners = energyListeners;
        if (listeners is null) return;
        for (int i = 0; i < listeners.Count; i++) listeners[i](energy);
    }

    /// <summary>Listens to energy changes until the popup closes, or until this scene ends.</summary>
    void ListenToEnergy(Popup popup, Action<int> listener)
    {
        if (energyForward is null) PlayerData.OnChangeEnergy += energyForward = ForwardEnergy;
        (energyListeners ??= new()).Add(listener);
        popup.OnClose += () => energyListeners?.Remove(listener);
    }

    protected override void Update()
    {
        FollowRoundScreen();
        WatchSaving();
        FollowDisabledReason();
    }

    // The pause button is there exactly while a round's screen is.
    void FollowRoundScreen()
    {
        if (pause is null) return;
        bool show = RoundUi?.Visibility ?? false;
        if (pause.GameObject.ActiveSelf != show) pause.GameObject.SetActive(show);
    }

    public void ClickPause()
    {
        SoundManager.Instance?.PlayButton();
        OnPauseGame?.Invoke();
    }

    public void PauseOff() => OnPauseGameOff?.Invoke();

    /// <summary>
    /// Leaving the window during a round pauses it as the pause button does, so the pause popup is
    /// there on coming back; the player can turn it off in the settings. Every round's pause goes
    /// through the pause button's event, whichever game mode runs. As with Esc, a popup on top (a
    /// hint that holds the round already, the pause menu itself) leaves it alone.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus || !GameOptions.PauseOnFocusLoss) return;
        if (pause is not { IsInteractable: true } || !pause.GameObject.ActiveInHierarchy) return;
        if (UISystem.For(Engine.Current).TopFocusScope() is not null) return;
        OnPauseGame?.Invoke();
    }

    public void NextGame() => OnNextGame?.Invoke();

    /// <summary>Raises <see cref="OnGoHome"/>; the tournament game's way back from its list uses it too.</summary>
    public void GoHome() => OnGoHome?.Invoke();

    public void ShowBattleUI(bool show)
    {
        if (RoundUi is not null) RoundUi.Visibility = show;
        FollowRoundScreen();
    }

    /// <summary>The home screen; <paramref name="energyForTraining"/> is what a training costs.</summary>
    public void ShowStartPopup(int energyForTraining)
    {
        if (PlayerInfoView is not null) PlayerInfoView.Visibility = true;
        OpenPopup<StartScreenPopup>(PopupType.StartScreen, popup =>
        {
            popup.OnClickTraining += () =>
            {
                LogHelper.LogEvent(AnalyticsEvents.ClickTraining);
                homeActions!.OnStartTrainingGame?.Invoke();
            };
            popup.OnClickTournament += () =>
            {
                LogHelper.LogEvent(AnalyticsEvents.ClickTournament);
                homeActions!.OnStartTournamentGame?.Invoke();
            };
            popup.OnClickShop += () =>
            {
                LogHelper.LogEvent(AnalyticsEvents.ClickShop);
                ShowNotice(ShopClosedNotice);
                throw new NotImplementedException(ShopClosedMessage);
            };
            popup.OnClickBonus += () =>
            {
                LogHelper.LogEvent(AnalyticsEvents.ClickBonus);
                homeActions!.OnOpenBonus?.Invoke();
            };
            popup.OnClickSettings += () =>
            {
                LogHelper.LogEvent(AnalyticsEvents.ClickSettingHome);
                homeActions!.OnOpenSettings?.Invoke();
            };
            popup.OnClickHistory += ShowHistoryPopup;
            popup.Init(energyForTraining);
            ListenToEnergy(popup, popup.UpdateTrainingButton);
        }, true);
    }

    /// <summary>Settings; the nickname can be changed only when <paramref name="enabledChangeNickButton"/> is true (from home).</summary>
    public void ShowSettingPopup(bool enabledChangeNickButton)
    {
        OpenPopup<PopupSettingPanel>(PopupType.SettingsPanel, popup =>
        {
            popup.Init(enabledChangeNickButton);
            popup.IsMusicOff = MusicManager.Instance?.GetMute() ?? false;
            popup.IsSoundsOff = SoundManager.Instance?.GetMute() ?? false;
            popup.MusicVolume = MusicManager.Instance?.GetVolume() ?? 100;
            popup.SoundVolume = SoundManager.Instance?.GetVolume() ?? 100;
            popup.IsFocusPauseOn = GameOptions.PauseOnFocusLoss;
            popup.OnMusicVolumeChanged += v => MusicManager.Instance?.SetVolume(v);
            popup.OnSoundVolumeChanged += v => SoundManager.Instance?.SetVolume(v);
            popup.OnFocusPauseClick += () =>
            {
                GameOptions.PauseOnFocusLoss = !GameOptions.PauseOnFocusLoss;
                popup.IsFocusPauseOn = GameOptions.PauseOnFocusLoss;
            };
            popup.IsSafeColoursOn = GameOptions.SafeColours;
            popup.OnSafeColoursClick += () =>
            {
                Script.Templates.Ui.ColourCues.Apply(Arcshot.Engine.Engine.Current, !GameOptions.SafeColours);
                popup.IsSafeColoursOn = GameOptions.SafeColours;
            };
            popup.OnControlsClick += ShowControlsPopup;
            popup.UiScalePercent = (int)MathF.Round(Arcshot.Engine.UI.UISystem.For(Engine.Current).UiScale * 100f);
            popup.OnUiScaleChanged += percent => GameOptions.SetUiScale(Engine.Current, percent);
            popup.OnChangeNickClick += () =>
            {
                LogHelper.LogEvent(AnalyticsEvents.ClickChangeNick);
                ShowUserNamePopup();
            };
            popup.OnPrivacyClick += () =>
            {
                LogHelper.LogEvent(AnalyticsEvents.ClickPrivacy);
                OpenPrivacyPage();
            };
            popup.OnMusicClick += () =>
            {
                bool mute = !(MusicManager.Instance?.GetMute() ?? false);
                LogHelper.LogEvent(AnalyticsEvents.ClickMusicSetting, AnalyticsPayloads.MuteSetting(mute));
                MusicManager.Instance?.SetMute(mute);
                popup.IsMusicOff = mute;
            };
            popup.OnSoundClick += () =>
            {
                bool mute = !(SoundManager.Instance?.GetMute() ?? false);
                LogHelper.LogEvent(AnalyticsEvents.ClickSoundSetting, AnalyticsPayloads.MuteSetting(mute));
                SoundManager.Instance?.SetMute(mute);
                popup.IsSoundsOff = mute;
            };
            popup.OnShareClick += () =>
            {
                LogHelper.LogEvent(AnalyticsEvents.ClickShare);
                ShowNotice(ShareMissingNotice);
                throw new NotImplementedException(ShareMissingMessage);
            };
        }, true);
    }

    /// <summary>Only an absolute https address from the build's settings is handed to the platform's opener.</summary>
    static void OpenPrivacyPage()
    {
        var url = BuildSettings.Current.PrivacyPolicyUrl;
        if (!BuildSettings.IsHttpsAddress(url))
        {
            Engine.Current.Log.Warning("GameUIScene >> OpenPrivacyPage [refused: not an absolute https address]");
            return;
        }
        if (!Application.OpenUrl(url))
            Engine.Current.Log.Warning("GameUIScene >> OpenPrivacyPage [the page could not be opened]");
    }

    /// <summary>The controls page, over the settings: its close leads back to them.</summary>
    public void ShowControlsPopup() => OpenPopup<ControlsPopup>(PopupType.ControlsPopup, null, true);

    /// <summary>The nickname input, over the settings.</summary>
    public void ShowUserNamePopup()
    {
        OpenPopup<UserNamePopup>(PopupType.UserNamePopup, popup =>
            popup.OnSignIn += nick =>
            {
                LogHelper.LogEvent(AnalyticsEvents.ChangeNick, AnalyticsPayloads.ChangeNick(nick));
                PlayerData.UserName = nick;
            }, true);
    }

    /// <summary>The welcome of a first launch.</summary>
    public void ShowUserGreetingPopup()
    {
        OpenPopup<UserGreetingPopup>(PopupType.UserGreetingPopup, popup =>
            popup.OnConfirmed += () =>
            {
                LogHelper.LogEvent(AnalyticsEvents.UserGreetingOnConfirmed);
                userGreetingActions!.OnConfirmed?.Invoke();
            }, true);
    }

    /// <summary>The daily reward of <paramref name="coinValue"/> coins; its open button raises <see cref="OnDailyReward"/> with them.</summary>
    public void ShowDailyRewardPopup(int coinValue)
    {
        OpenPopup<DailyRewardPopup>(PopupType.DailyRewardPopup, popup =>
        {
            popup.Init(coinValue);
            popup.OnOpenReward += () => OnDailyReward?.Invoke(coinValue);
        }, true);
    }

    /// <summary>The pause menu; its settings allow a nickname change only with <paramref name="enableChangeNickButton"/>.</summary>
    public void ShowPausePopup(bool enableChangeNickButton)
    {
        OpenPopup<SoloPausePopup>(PopupType.SoloPausePopup, popup =>
        {
            popup.OnHome += () =>
            {
                LogHelper.LogEvent(AnalyticsEvents.ClickHome);
                OnGoHome?.Invoke();
            };
            popup.OnSettings += () =>
            {
                LogHelper.LogEvent(AnalyticsEvents.ClickSettingInGame);
                ShowSettingPopup(enableChangeNickButton);
            };
            // The game resumes once the menu has gone, so that whatever the resumed round opens
            // (the result of a round that ended during the pause) comes after it, not under it.
            bool back = false;
            popup.OnBack += () => back = true;
            popup.OnClose += () =>
            {
                if (back) PauseOff();
            };
        }, true);
    }

    /// <summary>The season teaser; it only closes.</summary>
    public void ShowSeasonFake() => OpenPopup<OnboardingPopup>(PopupType.SeasonPanelFake, null, true);
}
