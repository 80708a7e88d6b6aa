using Script.SObject;
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Arcshot.Engine.UI;
using Script.Tournament;

/// <summary>
/// The bracket: one column per round, each match as its two sides with their round wins, the
/// player's side in green; matches not drawn yet are left out. Its button closes it.
/// </summary>
public sealed class TournamentTreePopup : Popup
{
    public static readonly Color UserColor = new(0f, 1f, 0f, 1f);

    /// <summary>The match template, one instance per match under <see cref="panelWithBattles"/>.</summary>
    public GameObject? battleTemplate;
    public RectTransform? panelWithBattles;
    public float columnWidth = 220f;
    public float rowHeight = 48f;
    public Button? closeButton;

    [NonSerialized] List<BattleScoreView>? views;

    /// <summary>The match boxes in bracket order.</summary>
    public IReadOnlyList<BattleScoreView> Views => views ??= new();

    public void Init(TournamentConfig tournamentConfig, List<BattleShortResult> battleResults, int userId)
    {
        Title = tournamentConfig.Name;
        if (battleTemplate is null || panelWithBattles is null) return;
        int rounds = System.Numerics.BitOperations.Log2((uint)Math.Max(1, tournamentConfig.CountPlayer));
        float left = -(rounds - 1) * columnWidth / 2;
        int start = 0, count = tournamentConfig.CountPlayer / 2;
        for (int r = 0; r < rounds; r++, start += count, count /= 2)
            for (int i = 0; i < count && start + i < battleResults.Count; i++)
            {
                var match = battleResults[start + i];
                var view = EngineObject.Instantiate(battleTemplate, panelWithBattles).GetComponent<BattleScoreView>()!;
                view.GameObject.SetActive(true);
                // Each round's matches centred on the column, so a match sits between the two it follows.
                ((RectTransform)view.Transform).AnchoredPosition = new Vector2(left + r * columnWidth, ((count - 1) / 2f - i) * rowHeight * (1 << r));
                view.Init(match);
                if (match.ResultForPlayer1.PlayerId == userId) view.SelectAsUser(1);
                if (match.ResultForPlayer2.PlayerId == userId) view.SelectAsUser(2);
                (views ??= new()).Add(view);
            }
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

/// <summary>One match of the bracket: each side's name and round wins.</summary>
public sealed class BattleScoreView : Behaviour
{
    public UIText? player1;
    public UIText? player2;

    public void Init(BattleShortResult shortResult)
    {
        if (player1 is not null) player1.Text = Line(shortResult.ResultForPlayer1);
        if (player2 is not null) player2.Text = Line(shortResult.ResultForPlayer2);
    }

    static string Line(BattleShortResult.PlayerResult side) => side.Name + "  " + side.NumberWins.ToString("N0");

    /// <summary>Side 1 or 2 is the player's: its text turns green.</summary>
    public void SelectAsUser(int side)
    {
        var text = side == 1 ? player1 : player2;
        if (text is not null) text.Color = TournamentTreePopup.UserColor;
    }

    public bool IsUser(int side) => (side == 1 ? player1 : player2)?.Color == TournamentTreePopup.UserColor;
}
