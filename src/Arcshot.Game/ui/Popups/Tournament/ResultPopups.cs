using System.Numerics;
using Arcshot.Engine.Rendering;
using Arcshot.Engine.Tweening;
using Arcshot.Engine.UI;
using Script.Tournament;

/// <summary>The result of a duel round that did not decide the battle: both scores, and the next button growing in.</summary>
public sealed class ResultMultiPlayerPopup : Popup
{
    public const string WinTitle = "WIN", LoseTitle = "LOSE", DrawTitle = "DRAW";
    public const float NextButtonSeconds = 0.8f;

    public UIText? playerScore;
    public UIText? enemyScore;
    public Button? nextButton;
    public Color winColor = Color.White;
    public Color loseColor = Color.White;

    public event Action? OnNext;

    protected override void Awake()
    {
        // Hidden until ShowButtons grows it in.
        if (nextButton is not null) nextButton.Transform.LocalScale = Vector3.Zero;
    }

    public void Init(int playerScoreValue, int enemyScoreValue)
    {
        if (playerScore is not null) playerScore.Text = playerScoreValue.ToString("N0");
        if (enemyScore is not null) enemyScore.Text = enemyScoreValue.ToString("N0");
        Title = playerScoreValue > enemyScoreValue ? WinTitle : playerScoreValue < enemyScoreValue ? LoseTitle : DrawTitle;
        if (titlePopup is not null)
            titlePopup.Color = playerScoreValue > enemyScoreValue ? winColor : playerScoreValue < enemyScoreValue ? loseColor : Color.White;
    }

    public void ShowButtons() => ShowNextButton(NextButtonSeconds);

    public void ShowNextButton(float seconds) => nextButton?.Transform.TweenScale(Vector3.One, seconds);

    protected override void Start()
    {
        if (nextButton is not null) nextButton.OnClick += Next;
    }

    protected override void OnDestroy()
    {
        if (nextButton is not null) nextButton.OnClick -= Next;
    }

    void Next()
    {
        SoundManager.Instance?.PlayButton();
        OnNext?.Invoke();
        Close();
    }
}

/// <summary>The battle's result: who won and by how many rounds, and every round's two scores.</summary>
public sealed class BattleResultTournamentMultiGamePopup : Popup
{
    public const string WinFormat = "{0} won {1}:{2}";

    public UIText? winText;
    /// <summary>One line per round: the player's points, then the opponent's.</summary>
    public UIText? roundsText;
    public Button? closeButton;

    public void Init(BattleResult battleResult)
    {
        var wins = battleResult.TotalScore();
        string winner = wins[1] >= wins[0] ? battleResult.PlayerNames[1] : battleResult.PlayerNames[0];
        if (winText is not null) winText.Text = string.Format(WinFormat, winner, wins[0], wins[1]);
        if (roundsText is null) return;
        var lines = new System.Text.StringBuilder();
        foreach (var round in battleResult.results)
        {
            if (lines.Length > 0) lines.Append('\n');
            lines.Append("Round ").Append(round.RoundID.ToString("N0")).Append(":  ")
                .Append(round.PlayerStatistics[0].ScorePoints.ToString("N0")).Append(" : ")
                .Append(round.PlayerStatistics[1].ScorePoints.ToString("N0"));
        }
        roundsText.Text = lines.ToString();
    }

    protected override void Start()
    {
        if (closeButton is not null) closeButton.OnClick += ClickClose;
    }

    protected override void OnDestroy()
    {
        if (closeButton is not null) closeButton.OnClick -= ClickClose;
    }

    void ClickClose()
    {
        SoundManager.Instance?.PlayButton();
        Close();
    }
}

/// <summary>The tournament's reward: its coins and experience; the OK button closes it.</summary>
public sealed class TournamentResultPopup : Popup
{
    public UIText? coin;
    public UIText? experience;
    public Button? okButton;

    public int Coin { set { if (coin is not null) coin.Text = value.ToString("N0"); } }
    public int Experience { set { if (experience is not null) experience.Text = value.ToString("N0"); } }

    protected override void Start()
    {
        if (okButton is not null) okButton.OnClick += Ok;
    }

    protected override void OnDestroy()
    {
        if (okButton is not null) okButton.OnClick -= Ok;
    }

    void Ok()
    {
        SoundManager.Instance?.PlayButton();
        Close();
    }
}
