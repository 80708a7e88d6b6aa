using System.Globalization;
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Arcshot.Engine.Tweening;
using Arcshot.Engine.UI;
using Script.Tournament;

/// <summary>
/// The result of a duel round that did not decide the battle: the verdict ("WIN", "LOSE" or "DRAW")
/// in the winner's colour, both scores, a halo behind the winner's, and the next button growing in.
/// </summary>
public sealed class ResultMultiPlayerPopup : Popup
{
    public const string WinTitle = "WIN", LoseTitle = "LOSE", DrawTitle = "DRAW";
    public const float NextButtonSeconds = 0.8f;
    public static readonly Color DrawColor = new(0.5f, 0.5f, 0.5f, 1f);

    public enum Verdict { PlayerWin, EnemyWin, Draw }

    /// <summary>The verdict's text, with its outline and shadow; the popup's title when not set.</summary>
    public UIText? nameWinner;
    public UIText? playerScore;
    public Image? playerOriolImage;
    public UIText? enemyScore;
    public Image? enemyOriolImage;
    public Button? nextButton;
    /// <summary>Plays the round's last flight again; shown while it can.</summary>
    public Script.UI.PopupReplayButton? replayButton;
    public Color loseColor = Color.White;
    public Color winColor = Color.White;

    public event Action? OnNext;

    public Verdict Result { get; private set; } = Verdict.Draw;

    /// <summary>The older names of the score texts and the next button, kept for callers that use them.</summary>
    public UIText? playerTotalScore => playerScore;
    public UIText? enemyTotalScore => enemyScore;
    public Button? buttonNext => nextButton;

    UIText? VerdictText => nameWinner ?? titlePopup;

    // Its handlers, made with the popup (in the frame that builds it): opening and closing it make no garbage.
    [NonSerialized] Action? nextHandler;

    protected override void Awake()
    {
        nextHandler = Next;
        // Hidden until ShowButtons grows it in.
        if (nextButton is not null) nextButton.Transform.LocalScale = Vector3.Zero;
    }

    public void Init(int playerScoreValue, int enemyScoreValue)
    {
        var culture = CultureInfo.CurrentCulture;
        if (playerScore is not null) playerScore.Text = playerScoreValue.ToString(culture);
        if (enemyScore is not null) enemyScore.Text = enemyScoreValue.ToString(culture);
        if (playerScoreValue > enemyScoreValue) Show(Verdict.PlayerWin, WinTitle, winColor, winColor, loseColor);
        else if (playerScoreValue < enemyScoreValue) Show(Verdict.EnemyWin, LoseTitle, loseColor, loseColor, winColor);
        else Show(Verdict.Draw, DrawTitle, DrawColor, Color.White, Color.White);
    }

    void Show(Verdict verdict, string title, Color effect, Color player, Color enemy)
    {
        Result = verdict;
        if (VerdictText is { } text)
        {
            text.Text = title;
            text.OutlineColor = effect;
            text.ShadowColor = effect;
        }
        playerOriolImage?.GameObject.SetActive(verdict == Verdict.PlayerWin);
        enemyOriolImage?.GameObject.SetActive(verdict == Verdict.EnemyWin);
        if (playerScore is not null) playerScore.Color = player;
        if (enemyScore is not null) enemyScore.Color = enemy;
    }

    public void ShowButtons() => ShowNextButton(NextButtonSeconds);

    public void ShowNextButton(float seconds) => nextButton?.Transform.TweenScale(Vector3.One, seconds);

    protected override void Start()
    {
        if (nextButton is not null) nextButton.OnClick += nextHandler;
    }

    protected override void OnDestroy()
    {
        if (nextButton is not null) nextButton.OnClick -= nextHandler;
    }

    void Next()
    {
        SoundManager.Instance?.PlayButton();
        OnNext?.Invoke();
        Close();
    }
}

/// <summary>
/// The battle's result: who won and by how many round wins (the player's count first), both names,
/// one row per round played (draws included) and the winner's or the loser's badge.
/// </summary>
public sealed class BattleResultTournamentMultiGamePopup : Popup
{
    public const string WinFormat = "{0} won {1}:{2}";

    public UIText? winText;
    public UIText? playerName1;
    public UIText? playerName2;
    public Button? closeButton;
    /// <summary>Plays the battle's last flight again; shown while it can.</summary>
    public Script.UI.PopupReplayButton? replayButton;
    /// <summary>Parent of the round rows.</summary>
    public RectTransform? roundsPanel;
    /// <summary>One round row: its root carries <see cref="ResultItemView"/>.</summary>
    public GameObject? battleRoundScoresViewPrefab;
    /// <summary>The rows' scrollbar, shown only while the rows do not all fit.</summary>
    public Scrollbar? roundsScrollbar;
    public Image? orionImage;
    public Sprite? loseOrionSprite;
    public Sprite? winOrionSprite;
    public Color winColor = Color.White;
    public Color loseColor = Color.White;

    [NonSerialized] List<ResultItemView>? rows;

    /// <summary>The round rows, in playing order.</summary>
    public IReadOnlyList<ResultItemView> Rows => rows ??= new();

    /// <summary>True when the player won more rounds than the opponent.</summary>
    public bool PlayerWon { get; private set; }

    public void Init(BattleResult battleResult)
    {
        string first = battleResult.PlayerNames.Length > 0 ? battleResult.PlayerNames[0] : "";
        string second = battleResult.PlayerNames.Length > 1 ? battleResult.PlayerNames[1] : "";
        if (playerName1 is not null) playerName1.Text = first;
        if (playerName2 is not null) playerName2.Text = second;
        int mine = 0, theirs = 0, round = 0;
        foreach (var result in battleResult.results)
        {
            int player = result.PlayerStatistics[0].ScorePoints, enemy = result.PlayerStatistics[1].ScorePoints;
            if (player > enemy) mine++;
            else if (enemy > player) theirs++;
            round++;
            if (battleRoundScoresViewPrefab is null || roundsPanel is null) continue;
            var row = EngineObject.Instantiate(battleRoundScoresViewPrefab, roundsPanel);
            row.SetActive(true);
            var view = row.GetComponent<ResultItemView>()!;
            view.Init(player, enemy);
            if (view.roundText is not null) view.roundText.Text = "ROUND " + round.ToString(CultureInfo.CurrentCulture);
            (rows ??= new()).Add(view);
        }
        PlayerWon = mine > theirs;
        if (winText is not null)
        {
            winText.Text = string.Format(CultureInfo.CurrentCulture, WinFormat, theirs >= mine ? second : first, mine, theirs);
            winText.Color = PlayerWon ? winColor : loseColor;
        }
        if (orionImage is not null) orionImage.Sprite = PlayerWon ? winOrionSprite : loseOrionSprite;
    }

    protected override void LateUpdate()
    {
        if (roundsScrollbar is null || roundsPanel?.Parent is not RectTransform viewport) return;
        bool overflows = roundsPanel.Size.Y > viewport.Size.Y + 0.5f;
        if (roundsScrollbar.GameObject.ActiveSelf != overflows) roundsScrollbar.GameObject.SetActive(overflows);
    }

    // Its handlers, made with the popup (in the frame that builds it): opening and closing it make no garbage.
    [NonSerialized] Action? clickCloseHandler;

    protected override void Awake()
    {
        clickCloseHandler = ClickClose;
    }

    protected override void Start()
    {
        if (closeButton is not null) closeButton.OnClick += clickCloseHandler;
    }

    protected override void OnDestroy()
    {
        if (closeButton is not null) closeButton.OnClick -= clickCloseHandler;
    }

    void ClickClose()
    {
        SoundManager.Instance?.PlayButton();
        Close();
    }
}

/// <summary>One round of a battle: both scores, the winner's in the win colour and the loser's in the lose colour, a draw all white.</summary>
public sealed class ResultItemView : Behaviour
{
    public UIText? playerScore;
    public UIText? enemyScore;
    /// <summary>The round's caption ("ROUND 2").</summary>
    public UIText? roundText;
    public Color winColor = Color.White;
    public Color loseColor = Color.White;

    public void Init(int playerScoreValue, int enemyScoreValue)
    {
        var culture = CultureInfo.CurrentCulture;
        if (playerScore is not null) playerScore.Text = playerScoreValue.ToString(culture);
        if (enemyScore is not null) enemyScore.Text = enemyScoreValue.ToString(culture);
        var (player, enemy) = playerScoreValue > enemyScoreValue ? (winColor, loseColor)
            : playerScoreValue < enemyScoreValue ? (loseColor, winColor) : (Color.White, Color.White);
        if (playerScore is not null) playerScore.Color = player;
        if (enemyScore is not null) enemyScore.Color = enemy;
    }
}

/// <summary>The tournament's reward: its coins and experience; the button closes it, and the game pays on the closing.</summary>
public sealed class TournamentResultPopup : Popup
{
    public UIText? coin;
    public UIText? experience;
    public Button? okButton;

    public int Coin { set { if (coin is not null) coin.Text = value.ToString(CultureInfo.CurrentCulture); } }
    public int Experience { set { if (experience is not null) experience.Text = value.ToString(CultureInfo.CurrentCulture); } }

    // Its handlers, made with the popup (in the frame that builds it): opening and closing it make no garbage.
    [NonSerialized] Action? okHandler;

    protected override void Awake()
    {
        okHandler = Ok;
    }

    protected override void Start()
    {
        if (okButton is not null) okButton.OnClick += okHandler;
    }

    protected override void OnDestroy()
    {
        if (okButton is not null) okButton.OnClick -= okHandler;
    }

    void Ok()
    {
        SoundManager.Instance?.PlayButton();
        Close();
    }
}
