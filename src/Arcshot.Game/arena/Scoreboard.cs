using System.Globalization;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Script.GameManager;
using Script.Round;

namespace Script;

/// <summary>
/// The arena's scoreboard over the far stand: the running round's score, read from the round's own
/// sequences every frame, with the shooter's name; in a duel both shooters' names and scores side
/// by side, the player's on the left. Between rounds it shows dashes. The round is the one the main
/// game manager runs, unless <see cref="Round"/> names another.
/// </summary>
public sealed class Scoreboard : Behaviour
{
    /// <summary>What the board shows when no round runs.</summary>
    public const string Idle = "--";
    /// <summary>How far either side of the middle the two sides of a duel stand, in the board's units.</summary>
    public const float SideOffset = 2.9f;
    /// <summary>The longest name the board shows; longer ones are cut.</summary>
    public const int MaxName = 10;

    public TextMesh? homeName, homeScore, awayName, awayScore;

    /// <summary>The round to show, when it is not the main game manager's (a duel run by a battle); none for that one.</summary>
    public LaneRoundManager? Round { get; set; }

    MainGameManager? main;
    float nextLook;
    LaneRoundManager? shownRound;
    int shownLanes = -1, shownHome = int.MinValue, shownAway = int.MinValue;

    /// <summary>The round whose score the board shows now, if any.</summary>
    public LaneRoundManager? CurrentRound
    {
        get
        {
            if (Round is not null) return Round;
            if (main is null || !main.Alive())
            {
                main = null;
                if (Time.UnscaledTime < nextLook) return null;
                nextLook = Time.UnscaledTime + 1f;
                main = Engine.Current.FindObjectOfType<MainGameManager>();
                if (main is null) return null;
            }
            return main.GameManager switch
            {
                SoloGameManager solo => solo.RoundManager as LaneRoundManager,
                LaneRoundManager lanes => lanes,
                _ => null,
            };
        }
    }

    protected override void Start() => Show(null);

    protected override void LateUpdate() => Show(CurrentRound);

    void Show(LaneRoundManager? round)
    {
        int lanes = round?.Lanes.Count ?? 0;
        if (!ReferenceEquals(round, shownRound) || lanes != shownLanes) Layout(round, lanes);
        int home = lanes > 0 ? round!.Lanes[0].Sequence.StatisticRound.ScorePoints : int.MinValue;
        int away = lanes > 1 ? round!.Lanes[1].Sequence.StatisticRound.ScorePoints : int.MinValue;
        if (home != shownHome)
        {
            shownHome = home;
            if (homeScore is not null) homeScore.Text = lanes > 0 ? home.ToString(CultureInfo.CurrentCulture) : Idle;
        }
        if (away != shownAway)
        {
            shownAway = away;
            if (awayScore is not null) awayScore.Text = lanes > 1 ? away.ToString(CultureInfo.CurrentCulture) : Idle;
        }
    }

    /// <summary>One side in the middle for a round of one shooter (or none), two sides for a duel.</summary>
    void Layout(LaneRoundManager? round, int lanes)
    {
        shownRound = round;
        shownLanes = lanes;
        shownHome = shownAway = int.MinValue + 1; // the scores are written again below
        bool duel = lanes > 1;
        Place(homeName, duel ? -SideOffset : 0f);
        Place(homeScore, duel ? -SideOffset : 0f);
        Place(awayName, SideOffset);
        Place(awayScore, SideOffset);
        if (homeName is not null) homeName.Text = lanes > 0 ? NameOf(round!.Lanes[0].Player) : "SCORE";
        foreach (var t in new[] { awayName, awayScore })
            if (t is not null) t.GameObject.SetActive(duel);
        if (duel && awayName is not null) awayName.Text = NameOf(round!.Lanes[1].Player);
    }

    static void Place(TextMesh? text, float x)
    {
        if (text is null) return;
        text.Transform.LocalPosition = text.Transform.LocalPosition with { X = x };
    }

    static string NameOf(Player player)
    {
        var name = string.IsNullOrWhiteSpace(player.Name) ? "PLAYER" : player.Name.Trim().ToUpper(CultureInfo.CurrentCulture);
        return name.Length > MaxName ? name[..MaxName] : name;
    }
}
