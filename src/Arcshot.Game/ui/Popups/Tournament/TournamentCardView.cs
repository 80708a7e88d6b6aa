using System.Globalization;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Arcshot.Engine.UI;
using Script.SObject;

/// <summary>
/// One tournament of the carousel: its name, price, energy, field and the picture of the highest
/// ball it plays with, marked "UNLOCKED" once the player has that ball and "LOCKED" before. It can be
/// entered when it is unlocked and the player has the coins and the energy; when it cannot, the card
/// says why.
/// </summary>
public sealed class TournamentCardView : Behaviour, IPointerClickHandler
{
    public const string UnlockedCaption = "UNLOCKED", LockedCaption = "LOCKED";

    public UIText? nameTournament;
    public UIText? priceValue;
    public UIText? energyCostValue;
    public UIText? countPlayerValue;
    public Image? imageBallForTournament;
    public Image? lockImage;
    public UIText? lockText;
    public Sprite? unlockIcon;
    /// <summary>Why the tournament cannot be entered, in short, under the lock (hidden while it can).</summary>
    public UIText? reasonText;
    public bool availableTournament;
    public TournamentConfig? config;

    [NonSerialized] string? unavailableReason;

    public bool AvailableTournament => availableTournament;
    public TournamentConfig? TournamentConfig => config;
    /// <summary>Why it cannot be entered now; none while it can.</summary>
    public string? UnavailableReason => availableTournament ? null : unavailableReason;

    /// <summary>A click on the card (not the end of a drag over it).</summary>
    public event Action<TournamentCardView>? OnClicked;

    public void OnPointerClick(PointerEventData data)
    {
        if (!data.Dragging) OnClicked?.Invoke(this);
    }

    public void Init(TournamentConfig config, int money, int currentOpenBall, int energy, BallConfig[] ballConfigs)
    {
        this.config = config;
        var plain = CultureInfo.InvariantCulture;
        if (nameTournament is not null) nameTournament.Text = config.Name;
        if (priceValue is not null) priceValue.Text = config.Price.ToString(plain);
        if (energyCostValue is not null) energyCostValue.Text = config.EnergyValue.ToString(plain);
        if (countPlayerValue is not null) countPlayerValue.Text = config.CountPlayer.ToString(plain);
        availableTournament = config.Price <= money && config.EnergyValue <= energy;

        int maxBall = MaxBallNum(config);
        var ball = Array.Find(ballConfigs, b => b.Num == maxBall);
        // A ball without a picture (or naming one that is missing) leaves the authored picture.
        if (ball?.Sprite is { Texture: not null } sprite && imageBallForTournament is not null) imageBallForTournament.Sprite = sprite;

        if (currentOpenBall >= maxBall) OpenTournament();
        else
        {
            availableTournament = false;
            CloseTournament();
        }
        unavailableReason = currentOpenBall < maxBall ? "Unlock the " + (ball?.Name ?? "next") + " ball in training first"
            : config.Price > money ? "Not enough coins: " + config.Price.ToString(plain) + " needed"
            : config.EnergyValue > energy ? "Not enough energy: " + config.EnergyValue.ToString(plain) + " needed"
            : null;
        if (reasonText is not null)
        {
            reasonText.Text = currentOpenBall < maxBall ? "UNLOCK " + (ball?.Name.ToUpperInvariant() ?? "ITS BALL")
                : config.Price > money ? "NEED " + config.Price.ToString(plain) + " COINS"
                : config.EnergyValue > energy ? "NEED " + config.EnergyValue.ToString(plain) + " ENERGY"
                : "";
            reasonText.GameObject.SetActive(!availableTournament);
        }
    }

    /// <summary>The greatest <see cref="BallConfig.Num"/> among the balls of every point of the tournament; 0 when there is none.</summary>
    public static int MaxBallNum(TournamentConfig config)
    {
        int max = 0;
        foreach (var point in config.PointConfigs)
            foreach (var ball in point.balls)
                if (ball is not null && ball.Num > max) max = ball.Num;
        return max;
    }

    public void OpenTournament()
    {
        if (lockImage is not null)
        {
            lockImage.Sprite = unlockIcon;
            lockImage.Color = Color.White;
        }
        if (lockText is not null)
        {
            lockText.Text = UnlockedCaption;
            lockText.Color = Color.White;
        }
    }

    public void CloseTournament()
    {
        if (lockText is not null) lockText.Text = LockedCaption;
    }
}
