using System.Collections;
using System.Globalization;
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Arcshot.Engine.Tweening;
using Arcshot.Engine.UI;
using Model;
using Script.UI;

/// <summary>
/// The training result: the verdict against the player's average, the score and accuracies, the
/// progress towards the next ball, and next (usable while the energy covers a new round), home and
/// ads (hidden unless an ad is ready). The next button grows in once the progress bar has filled.
/// </summary>
public sealed class SoloResultPopup : Popup
{
    /// <summary>What the next button says while the energy does not cover another round.</summary>
    public const string NextOffReason = "Not enough energy for another round: it comes back over time.";

    public const string WinTitle = "AWESOME";
    public const string LoseTitle = "POORLY";
    public delegate bool CheckingAdReadiness();

    public BallProgressView? ballProgressView;
    public Image? newBallIcon;
    public UIText? totalScore;
    public UIText? accuracy;
    public UIText? avgAccuracy;
    public UIText? newBallName;
    public Button? buttonNext;
    public UIText? energyCostTraining;
    public Button? buttonHome;
    public Button? buttonAds;
    /// <summary>Plays the round's best shot again; shown only when the round has one.</summary>
    public Button? buttonBestShot;
    /// <summary>The last rounds' accuracy and score, this round highlighted and the best marked.</summary>
    public Script.UI.Charts.ChartView? roundsChart;
    public Color winColor = new(0.30f, 0.85f, 0.39f, 1f);
    public Color loseColor = new(1f, 0.30f, 0.37f, 1f);
    public event Action? OnNext;
    public event Action? OnHome;
    public event Action? OnAds;
    public event Action? OnBestShot;
    public int enegryCostValue;
    [NonSerialized] CheckingAdReadiness? checkingAdReadiness;
    [NonSerialized] Routine? checkAdReadinessRoutine;

    public int TotalScore
    {
        set { if (totalScore is not null) totalScore.Text = value.ToString("N0", CultureInfo.CurrentCulture); }
    }

    public void Init(string nameBall, int totalScore, float accuracy, float avgAccuracy, int energyCostTrainingValue,
        Sprite? newBallSprite, CheckingAdReadiness? checkingAdReadiness)
    {
        var culture = CultureInfo.CurrentCulture;
        this.checkingAdReadiness = checkingAdReadiness;
        // A missing picture (none, or one without a texture) leaves the authored one.
        if (newBallIcon is not null && newBallSprite?.Texture is not null) newBallIcon.Sprite = newBallSprite;
        if (accuracy >= avgAccuracy) { Title = WinTitle; SetColor(winColor); }
        else { Title = LoseTitle; SetColor(loseColor); }
        if (newBallName is not null) newBallName.Text = nameBall;
        if (this.accuracy is not null) this.accuracy.Text = accuracy.ToString("P0", culture);
        if (this.avgAccuracy is not null) this.avgAccuracy.Text = avgAccuracy.ToString("P0", culture);
        TotalScore = totalScore;
        enegryCostValue = energyCostTrainingValue;
        if (energyCostTraining is not null) energyCostTraining.Text = energyCostTrainingValue.ToString("N0", culture);
        UpdateButton(PlayerData.Energy);
        checkAdReadinessRoutine = StartRoutine(CheckAdReadiness());
    }

    /// <summary>The progress bar runs from the old to the new progress; the next button grows in when it has filled.</summary>
    public void ShowResult(int oldPoints, int pointsMax, int currentPoints)
    {
        Engine.Current.Log.Info(string.Format(CultureInfo.InvariantCulture, "OLDT: {0}  CUR: ${1}  MAX: ${2}", oldPoints, currentPoints, pointsMax));
        if (ballProgressView is null) { ShowNextButton(); return; }
        ballProgressView.Init(oldPoints, pointsMax);
        ballProgressView.SetValue(currentPoints, ShowNextButton);
    }

    /// <summary>The next button is usable exactly while the energy covers a new round.</summary>
    public void UpdateButton(int energy)
    {
        if (buttonNext is not null) buttonNext.Interactable = energy >= enegryCostValue;
    }

    public void ShowNextButton() => buttonNext?.Transform.TweenScale(Vector3.One, 1f);

    public void SetColor(Color colour)
    {
        if (titlePopup is not null) titlePopup.Color = colour;
        if (totalScore is not null) totalScore.Color = colour;
        if (accuracy is not null) accuracy.Color = colour;
    }

    public IEnumerator CheckAdReadiness()
    {
        buttonAds?.GameObject.SetActive(false);
        if (checkingAdReadiness is null) yield break;
        var check = checkingAdReadiness;
        yield return new WaitUntil(() => check());
        buttonAds?.GameObject.SetActive(true);
    }

    public void OnNextClick() => ClickAndClose(OnNext);
    public void OnHomeClick() => ClickAndClose(OnHome);
    public void OnAdsClick() => ClickAndClose(OnAds);

    /// <summary>The best shot's button (the popup stays: the replay plays over it and it comes back).</summary>
    public void OnBestShotClick()
    {
        SoundManager.Instance?.PlayButton();
        OnBestShot?.Invoke();
    }

    /// <summary>Shows the best shot's button, or hides it for a round without one.</summary>
    public void OfferBestShot(bool available) => buttonBestShot?.GameObject.SetActive(available);

    /// <summary>A failing action ends the click here: the popup then stays open.</summary>
    public void ClickAndClose(Action? action)
    {
        SoundManager.Instance?.PlayButton();
        action?.Invoke();
        Close();
    }

    // Its handlers, made with the popup (in the frame that builds it): opening and closing it make no garbage.
    [NonSerialized] Action? onNextClickHandler, onHomeClickHandler, onAdsClickHandler, onBestShotClickHandler;

    protected override void Awake()
    {
        onNextClickHandler = OnNextClick;
        onHomeClickHandler = OnHomeClick;
        onAdsClickHandler = OnAdsClick;
        onBestShotClickHandler = OnBestShotClick;
    }

    protected override void Start()
    {
        if (buttonNext is not null)
        {
            buttonNext.OnClick += onNextClickHandler;
            buttonNext.Transform.LocalScale = Vector3.Zero;
        }
        if (buttonHome is not null) buttonHome.OnClick += onHomeClickHandler;
        if (buttonAds is not null) buttonAds.OnClick += onAdsClickHandler;
        if (buttonBestShot is not null) buttonBestShot.OnClick += onBestShotClickHandler;
    }

    protected override void OnDestroy()
    {
        if (buttonNext is not null) buttonNext.OnClick -= onNextClickHandler;
        if (buttonHome is not null) buttonHome.OnClick -= onHomeClickHandler;
        if (buttonAds is not null) buttonAds.OnClick -= onAdsClickHandler;
        if (buttonBestShot is not null) buttonBestShot.OnClick -= onBestShotClickHandler;
        if (checkAdReadinessRoutine is not null) StopRoutine(checkAdReadinessRoutine);
    }
}
