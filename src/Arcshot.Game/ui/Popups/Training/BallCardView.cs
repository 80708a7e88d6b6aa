using System.Globalization;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Arcshot.Engine.UI;
using Script.SObject;

namespace Script.UI;

/// <summary>
/// One ball of the carousel: its name, points and meter factors, and one of three looks: unlocked,
/// the ball being worked towards (with its progress), or not yet known. A look changes only what it
/// names; everything else keeps the card template's authored state.
/// </summary>
public sealed class BallCardView : Behaviour, IPointerClickHandler
{
    public enum StatusBall { OPEN = 0, IN_PROCCESS = 1, UNKNOWN = 2 }

    public const string UnlockedCaption = "UNLOCKED";

    public UIText? nameBall;
    public UIText? scoreValue;
    public UIText? accuracySpeed;
    public UIText? powerSpeed;
    public BallProgressView? ballProgress;
    public Image? imageBall;
    public Image? unknownBall;
    public Image? lockImage;
    public UIText? lockText;
    public Sprite? unlockIcon;
    /// <summary>Shown for a ball whose configuration has no picture (or names one that is missing).</summary>
    public Sprite? fallbackBallSprite;

    /// <summary>A click on the card (not the end of a drag over it).</summary>
    public event Action<BallCardView>? OnClicked;

    public void OnPointerClick(PointerEventData data)
    {
        if (!data.Dragging) OnClicked?.Invoke(this);
    }

    public void Init(BallConfig ballConfig, StatusBall statusBall, int valueProgress)
    {
        var culture = CultureInfo.CurrentCulture;
        if (nameBall is not null) nameBall.Text = ballConfig.Name;
        ballProgress?.Init(0, ballConfig.PointsForOpen);
        if (scoreValue is not null) scoreValue.Text = ballConfig.Points.ToString(culture);
        if (accuracySpeed is not null) accuracySpeed.Text = ballConfig.KAccuracyError.ToString("N1", culture);
        if (powerSpeed is not null) powerSpeed.Text = ballConfig.KPowerError.ToString("N1", culture);
        // A picture the content names but does not hold has no texture: the fallback stands in.
        var sprite = ballConfig.Sprite is { Texture: not null } picture ? picture : fallbackBallSprite;
        switch (statusBall)
        {
            case StatusBall.OPEN: OpenBall(sprite); break;
            case StatusBall.IN_PROCCESS: InProccessBall(sprite, valueProgress); break;
            default: UnknownBall(); break;
        }
    }

    public void OpenBall(Sprite? spriteBall)
    {
        if (imageBall is not null) imageBall.Sprite = spriteBall;
        ballProgress?.GameObject.SetActive(false);
        unknownBall?.GameObject.SetActive(false);
        if (lockImage is not null) lockImage.Sprite = unlockIcon;
        if (lockText is not null) lockText.Text = UnlockedCaption;
    }

    public void InProccessBall(Sprite? spriteBall, float valueProgress)
    {
        if (imageBall is not null) imageBall.Sprite = spriteBall;
        unknownBall?.GameObject.SetActive(false);
        ballProgress?.SetValue(valueProgress, null);
    }

    public void UnknownBall() => ballProgress?.GameObject.SetActive(false);
}
