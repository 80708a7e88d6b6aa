/*
 * Puts a round's numbers into text widgets and lets each group of them be shown or hidden. Setting
 * a number property formats the value and writes it straight to its text. No copy is kept, so the
 * numbers cannot be read back from these views.
 */
using System.Globalization;
using Arcshot.Engine;
using Arcshot.Engine.UI;

namespace Script.UI;

/// <summary>A piece of the round screen that shows or hides its own object.</summary>
public abstract class VisibilityView : Behaviour, IVisibility
{
    /// <summary>
    /// Held only in the object's own active flag, so a SetActive call made elsewhere shows here
    /// too.
    /// </summary>
    public bool Visibility
    {
        get => GameObject.ActiveSelf;
        set => GameObject.SetActive(value);
    }

    /// <summary>
    /// With a null text the number is dropped; assigning the field later shows nothing until the
    /// property is set again.
    /// </summary>
    protected static void Show(UIText? text, int value)
    {
        if (text is not null) text.Text = Script.Utils.NumberTexts.Plain(value);
    }
}

/// <summary>The training round's score and best score.</summary>
public sealed class SoloGroupView : VisibilityView
{
    public UIText? scoreValue;
    public UIText? bestScoreValue;

    public int ScoreValue { set => Show(scoreValue, value); }
    public int BestScoreValue { set => Show(bestScoreValue, value); }
}

public sealed class BattleWinsView : VisibilityView
{
    public UIText? playerWins;
    public UIText? enemyWins;

    public int PlayerWins { set => Show(playerWins, value); }
    public int EnemyWins { set => Show(enemyWins, value); }
}

public sealed class PlayersScoreView : VisibilityView
{
    public UIText? playerScoreValue;
    public UIText? enemyScoreValue;

    public int PlayerScoreValue { set => Show(playerScoreValue, value); }
    public int EnemyScoreValue { set => Show(enemyScoreValue, value); }
}

/// <summary>The point's score multiplier: "x 1.5".</summary>
public sealed class CoefficientPointView : VisibilityView
{
    public UIText? coefficientPointValue;

    public float CoefficientPoint
    {
        set
        {
            // The format does not round, and the culture picks the decimal mark: 1.5 gives "x 1.5"
            // in English but "x 1,5" in German.
            if (coefficientPointValue is not null)
                coefficientPointValue.Text = string.Format(CultureInfo.CurrentCulture, "x {0}", value);
        }
    }
}

/// <summary>The duel's group: wins, scores and the point's multiplier.</summary>
public sealed class TournamentGroupViews : VisibilityView
{
    /// <summary>
    /// Each part may be null and has its own Visibility besides the group's.
    /// </summary>
    public BattleWinsView? WinsView;
    public PlayersScoreView? ScoreView;
    public CoefficientPointView? CoefficientPointView;
}
