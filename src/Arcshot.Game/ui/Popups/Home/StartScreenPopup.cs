using Arcshot.Engine;
using Arcshot.Engine.UI;
using Model;
using Script.UI.CustomButton;

/// <summary>
/// The home screen: training (with its energy cost), tournament, shop, the daily bonus (with its
/// countdown) and settings. Every button but settings closes the home screen after its event.
/// </summary>
public sealed class StartScreenPopup : Popup
{
    /// <summary>What the training button says while the energy does not cover a round.</summary>
    public const string TrainingOffReason = "Not enough energy for a round: it comes back over time.";
    /// <summary>What the bonus button says while its countdown runs.</summary>
    public const string BonusOffReason = "The next bonus is not ready yet: it opens when the countdown ends.";

    public TimerButton? bonusButton;
    public TrainingButton? trainingButton;
    public Button? tournamentButton;
    public Button? shopButton;
    public Button? settingsButton;
    /// <summary>Opens the player's history over the home screen, which stays.</summary>
    public Button? historyButton;

    public event Action? OnClickTraining;
    public event Action? OnClickTournament;
    public event Action? OnClickBonus;
    public event Action? OnClickShop;
    public event Action? OnClickSettings;
    public event Action? OnClickHistory;

    /// <summary>Starts the bonus countdown from the last payout and sets the training button up with the cost and the current energy.</summary>
    public void Init(int energyCostTrainingValue)
    {
        bonusButton?.Init(TimerData.GetTimeWaitForDailyReward(), TimerData.WAIT_TIME_SECOND);
        trainingButton?.Init(energyCostTrainingValue, PlayerData.Energy);
    }

    /// <summary>The training button follows the energy (its opener calls this on every change).</summary>
    public void UpdateTrainingButton(int energy)
    {
        if (trainingButton is not null) trainingButton.Value = energy;
    }

    // Its handlers, made with the popup (in the frame that builds it): opening and closing it make no garbage.
    [NonSerialized] Action? clickTrainingHandler, clickBonusHandler, clickTournamentHandler, clickShopHandler, clickSettingsHandler, clickHistoryHandler;

    protected override void Awake()
    {
        clickTrainingHandler = ClickTraining;
        clickBonusHandler = ClickBonus;
        clickTournamentHandler = ClickTournament;
        clickShopHandler = ClickShop;
        clickSettingsHandler = ClickSettings;
        clickHistoryHandler = ClickHistory;
    }

    protected override void Start()
    {
        if (trainingButton is not null) trainingButton.OnClick += clickTrainingHandler;
        if (bonusButton is not null) bonusButton.OnOpenBonus += clickBonusHandler;
        if (tournamentButton is not null) tournamentButton.OnClick += clickTournamentHandler;
        if (shopButton is not null) shopButton.OnClick += clickShopHandler;
        if (settingsButton is not null) settingsButton.OnClick += clickSettingsHandler;
        if (historyButton is not null) historyButton.OnClick += clickHistoryHandler;
    }

    protected override void OnDestroy()
    {
        if (trainingButton is not null) trainingButton.OnClick -= clickTrainingHandler;
        if (bonusButton is not null) bonusButton.OnOpenBonus -= clickBonusHandler;
        if (tournamentButton is not null) tournamentButton.OnClick -= clickTournamentHandler;
        if (shopButton is not null) shopButton.OnClick -= clickShopHandler;
        if (settingsButton is not null) settingsButton.OnClick -= clickSettingsHandler;
        if (historyButton is not null) historyButton.OnClick -= clickHistoryHandler;
    }

    public void ClickTraining() => ClickAndClose(OnClickTraining);
    public void ClickTournament() => ClickAndClose(OnClickTournament);
    public void ClickShop() => ClickAndClose(OnClickShop);
    public void ClickBonus() => ClickAndClose(OnClickBonus);

    /// <summary>Settings open over the home screen, which stays.</summary>
    public void ClickSettings()
    {
        SoundManager.Instance?.PlayButton();
        OnClickSettings?.Invoke();
    }

    /// <summary>The history opens over the home screen, which stays.</summary>
    public void ClickHistory()
    {
        SoundManager.Instance?.PlayButton();
        OnClickHistory?.Invoke();
    }

    /// <summary>A failing action ends the click here: the home screen then stays open.</summary>
    public void ClickAndClose(Action? action)
    {
        SoundManager.Instance?.PlayButton();
        action?.Invoke();
        Close();
    }
}
