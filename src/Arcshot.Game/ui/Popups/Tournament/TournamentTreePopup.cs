using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Arcshot.Engine.UI;
using Script.SObject;
using Script.Tournament;
using Script.UI;

/// <summary>
/// The bracket: one column per round, each match a box with both sides' names and round wins, the
/// player's side highlighted; matches not drawn yet stand as empty slots, joined to the rounds before
/// them. The whole bracket is scaled to fit its area, so every field from 2 to 16 players reads on a
/// wide and on a tall window. Its only button (and Esc) goes on to the next battle, or to the result
/// once the player is out or has won; while battles remain it says that the pause menu of a duel is
/// the way home.
/// </summary>
public sealed class TournamentTreePopup : Popup
{
    public static readonly Color UserColor = new(0f, 1f, 0f, 1f);
    static readonly Vector2 Middle = new(0.5f, 0.5f);
    public const string NextBattleLabel = "NEXT BATTLE", ResultLabel = "SEE RESULT";
    public const string WayHomeHint = "To go home, pause during a duel and choose HOME.";

    /// <summary>One match box: its root carries <see cref="BattleScoreView"/>.</summary>
    public GameObject? battleTemplate;
    /// <summary>A match not drawn yet: an empty slot.</summary>
    public GameObject? slotTemplate;
    /// <summary>A piece of the lines joining a match to the next round's (a plain image).</summary>
    public GameObject? lineTemplate;
    /// <summary>A round's caption over its column (a text).</summary>
    public GameObject? headerTemplate;
    /// <summary>The area the bracket is fitted in; <see cref="panelWithBattles"/> stands in its middle.</summary>
    public RectTransform? bracketArea;
    public RectTransform? panelWithBattles;
    /// <summary>The popup's card: it shrinks to the height the fitted bracket takes.</summary>
    public RectTransform? card;
    /// <summary>A card wider than this is a wide window's; it narrows to no less than <see cref="minWideCardWidth"/>.</summary>
    public float wideCardFrom = 1000f, minWideCardWidth = 780f;
    /// <summary>Grid step: x between columns, y between the first round's matches (it doubles each round).</summary>
    public Vector2 shift = new(270, 72);
    /// <summary>Size of one match box.</summary>
    public Vector2 boxSize = new(240, 64);
    /// <summary>Height of the band over the columns for the round captions.</summary>
    public float headerBand = 44f;
    /// <summary>The most a small bracket is enlarged.</summary>
    public float maxScale = 1.5f;
    public int userId;
    public Button? closeButton;
    public UIText? closeLabel;
    public UIText? hintText;
    public UIText? nameTournament;

    [NonSerialized] List<BattleScoreView>? views;
    [NonSerialized] Vector2 contentSize;
    [NonSerialized] Vector2 fittedFor = new(-1, -1);

    /// <summary>The match boxes in bracket order.</summary>
    public IReadOnlyList<BattleScoreView> Views => views ??= new();

    /// <summary>The one button under its older name: it closes the bracket.</summary>
    public Button? backButton { get => closeButton; set => closeButton = value; }

    /// <summary>True when the bracket shows the tournament over for the player (out, or the final won).</summary>
    public bool ShowsEnd { get; private set; }

    /// <summary>The scale the bracket is drawn at to fit its area.</summary>
    public float BracketScale => panelWithBattles?.LocalScale.X ?? 1f;

    public void Init(TournamentConfig tournamentConfig, List<BattleShortResult> battleResults, int userId)
    {
        this.userId = userId;
        Title = tournamentConfig.Name;
        if (nameTournament is not null && !ReferenceEquals(nameTournament, titlePopup)) nameTournament.Text = tournamentConfig.Name;
        int players = Math.Max(2, tournamentConfig.CountPlayer);
        int rounds = Math.Max(1, System.Numerics.BitOperations.Log2((uint)players));
        ShowsEnd = IsOver(battleResults, userId, players - 1);
        if (closeLabel is not null) closeLabel.Text = ShowsEnd ? ResultLabel : NextBattleLabel;
        if (hintText is not null)
        {
            hintText.Text = WayHomeHint;
            hintText.GameObject.SetActive(!ShowsEnd);
        }
        if (panelWithBattles is null || battleTemplate is null) return;

        int firstRound = players / 2;
        contentSize = new Vector2((rounds - 1) * shift.X + boxSize.X, (firstRound - 1) * shift.Y + boxSize.Y + headerBand);
        float top = ((firstRound - 1) * shift.Y + boxSize.Y) / 2;
        int start = 0;
        for (int r = 0, count = firstRound; r < rounds; r++, start += count, count /= 2)
        {
            float x = (r - (rounds - 1) / 2f) * shift.X;
            if (headerTemplate is not null)
            {
                var header = Place(headerTemplate, new Vector2(x, top + headerBand / 2), new Vector2(shift.X, headerBand));
                var text = header.GetComponent<UIText>();
                if (text is not null) text.Text = RoundName(rounds - r);
            }
            for (int i = 0; i < count; i++)
            {
                var at = new Vector2(x, BoxY(r, i, count));
                if (r + 1 < rounds && i % 2 == 0) Join(r, i, count, x, start + count + i / 2 < battleResults.Count);
                int index = start + i;
                if (index >= battleResults.Count)
                {
                    if (slotTemplate is not null) Place(slotTemplate, at, boxSize);
                    continue;
                }
                var match = battleResults[index];
                var view = Place(battleTemplate, at, boxSize).GetComponent<BattleScoreView>()!;
                view.Init(match);
                if (match.ResultForPlayer1.PlayerId == userId) view.SelectAsUser(1);
                if (match.ResultForPlayer2.PlayerId == userId) view.SelectAsUser(2);
                (views ??= new()).Add(view);
            }
        }
        fittedFor = new Vector2(-1, -1);
        Fit();
    }

    float BoxY(int round, int i, int count) => ((count - 1) / 2f - i) * shift.Y * (1 << round);

    /// <summary>The lines from matches i and i + 1 of a round to the match they feed; brighter once that match is drawn.</summary>
    void Join(int round, int i, int count, float x, bool drawn)
    {
        if (lineTemplate is null) return;
        float a = BoxY(round, i, count), b = BoxY(round, i + 1, count), mid = (a + b) / 2;
        float right = x + boxSize.X / 2, gapMid = x + shift.X / 2, next = x + shift.X - boxSize.X / 2;
        const float w = 3f;
        float alpha = drawn ? 1f : 0.45f;
        Line(new Vector2((right + gapMid) / 2, a), new Vector2(gapMid - right + w, w), alpha);
        Line(new Vector2((right + gapMid) / 2, b), new Vector2(gapMid - right + w, w), alpha);
        Line(new Vector2(gapMid, mid), new Vector2(w, a - b + w), alpha);
        Line(new Vector2((gapMid + next) / 2, mid), new Vector2(next - gapMid, w), alpha);
    }

    void Line(Vector2 at, Vector2 size, float alpha)
    {
        var line = Place(lineTemplate!, at, size);
        if (line.GetComponent<Image>() is { } image) image.Color = image.Color.WithAlpha(image.Color.A * alpha);
    }

    GameObject Place(GameObject template, Vector2 at, Vector2 size)
    {
        var go = EngineObject.Instantiate(template, panelWithBattles);
        go.SetActive(true);
        var rect = (RectTransform)go.Transform;
        rect.Set(Middle, Middle, Middle, at, size);
        return go;
    }

    /// <summary>"FINAL", "SEMI-FINALS", "QUARTER-FINALS", then "ROUND OF n" for the rounds before.</summary>
    public static string RoundName(int roundsToGo) => roundsToGo switch
    {
        1 => "FINAL",
        2 => "SEMI-FINALS",
        3 => "QUARTER-FINALS",
        _ => "ROUND OF " + (1 << roundsToGo),
    };

    /// <summary>The player is out (their latest match played and lost) or the final has been played.</summary>
    public static bool IsOver(List<BattleShortResult> matches, int userId, int matchCount)
    {
        static bool Played(BattleShortResult m) => m.ResultForPlayer1.NumberWins + m.ResultForPlayer2.NumberWins > 0;
        if (matches.Count >= matchCount && matchCount > 0 && Played(matches[matchCount - 1])) return true;
        for (int i = matches.Count - 1; i >= 0; i--)
        {
            var m = matches[i];
            bool first = m.ResultForPlayer1.PlayerId == userId, second = m.ResultForPlayer2.PlayerId == userId;
            if (!first && !second) continue;
            if (!Played(m)) return false;
            int mine = first ? m.ResultForPlayer1.NumberWins : m.ResultForPlayer2.NumberWins;
            int theirs = first ? m.ResultForPlayer2.NumberWins : m.ResultForPlayer1.NumberWins;
            return mine < theirs;
        }
        return false;
    }

    /// <summary>Scales the bracket to its area (again when the window's shape changed the area).</summary>
    void Fit()
    {
        if (bracketArea is null || panelWithBattles is null || contentSize.X <= 0) return;
        var area = bracketArea.Size;
        if (area == fittedFor) return;
        fittedFor = area;
        float s = MathF.Min(maxScale, MathF.Min(area.X / contentSize.X, area.Y / contentSize.Y));
        if (!(s > 0)) s = 1f;
        panelWithBattles.LocalScale = new Vector3(s, s, 1f);
        panelWithBattles.AnchoredPosition = new Vector2(0, -headerBand / 2 * s);
        // The card gives back the height the bracket does not take (a small field on a tall window).
        float spare = area.Y - contentSize.Y * s;
        // On a wide window it also gives back the width beyond what the bracket and the hint need;
        // on a tall one it keeps the whole width.
        float spareWidth = card is not null && card.SizeDelta.X > wideCardFrom
            ? MathF.Min(card.SizeDelta.X - minWideCardWidth, area.X - contentSize.X * s) : 0f;
        if (card is not null && (spare > 1f || spareWidth > 1f))
        {
            spare = MathF.Max(0f, spare);
            spareWidth = MathF.Max(0f, spareWidth);
            card.SizeDelta -= new Vector2(spareWidth, spare);
            bracketArea.SizeDelta -= new Vector2(spareWidth, spare);
            fittedFor = bracketArea.Size;
        }
    }

    protected override void LateUpdate() => Fit();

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

/// <summary>One match of the bracket: both sides' names and round wins; a played match dims its loser.</summary>
public sealed class BattleScoreView : Behaviour, IVisibility
{
    public PlayerInfoBattleResultItemView? playerInfo1;
    public PlayerInfoBattleResultItemView? playerInfo2;

    public bool Visibility
    {
        get => GameObject.ActiveSelf;
        set => GameObject.SetActive(value);
    }

    public void Init(BattleShortResult shortResult)
    {
        var a = shortResult.ResultForPlayer1;
        var b = shortResult.ResultForPlayer2;
        bool played = a.NumberWins + b.NumberWins > 0;
        playerInfo1?.Init(a.Name, a.NumberWins, played && a.NumberWins < b.NumberWins);
        playerInfo2?.Init(b.Name, b.NumberWins, played && b.NumberWins < a.NumberWins);
    }

    /// <summary>Side 1 or 2 is the player's: highlighted.</summary>
    public void SelectAsUser(int side) => (side == 1 ? playerInfo1 : playerInfo2)?.SelectAsUser();

    public bool IsUser(int side) => (side == 1 ? playerInfo1 : playerInfo2)?.IsUser == true;
}

/// <summary>One side of a match box: the name, the round wins, and a band behind them that marks the player.</summary>
public sealed class PlayerInfoBattleResultItemView : Behaviour
{
    /// <summary>The band behind the side, shown for the player.</summary>
    public Image? icon;
    public UIText? namePlayer;
    public UIText? score;
    public Color dimColor = new(0.66f, 0.7f, 0.8f, 1f);

    public int Score { set { if (score is not null) score.Text = value.ToString(System.Globalization.CultureInfo.CurrentCulture); } }

    public bool IsUser => namePlayer?.Color == TournamentTreePopup.UserColor;

    public void Init(string name, int wins, bool lost)
    {
        if (namePlayer is not null)
        {
            namePlayer.Text = name;
            if (lost) namePlayer.Color = dimColor;
        }
        Score = wins;
        if (lost && score is not null) score.Color = dimColor;
    }

    public void SelectAsUser()
    {
        if (namePlayer is not null) namePlayer.Color = TournamentTreePopup.UserColor;
        if (icon is not null) icon.GameObject.SetActive(true);
    }
}
