using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Arcshot.Engine.Tweening;
using Image = Arcshot.Engine.UI.Image;

namespace Script.UI;

/// <summary>
/// The picture that rates each throw ("cool", "not_bad", "twist"): pops up, shakes and shrinks away
/// again, 1.6 seconds of game time in all. Starts at scale 0.
/// </summary>
public sealed class ImageHolder : Behaviour
{
    public const string Folder = "Sprite/ShootImages/";
    public const float PopSeconds = 0.3f;
    public const float ShakeSeconds = 1f;

    public Image? image;
    public Dictionary<string, Sprite> cacheImages = new(StringComparer.Ordinal);

    protected override void Start()
    {
        image = GameObject.GetComponent<Image>();
        shake = Shake;
        hide = Hide;
        // A fresh cache: a copied holder must not share its template's.
        cacheImages = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var sprite in Resources.LoadSprites(Folder)) cacheImages[sprite.Name] = sprite;
    }

    /// <summary>Shows the rating picture of that name; a name with no picture is a missing-key error.</summary>
    public void SetImage(string nameImage) => image!.Sprite = cacheImages[nameImage];

    /// <summary>Pops the picture up, shakes it, then hides it.</summary>
    public void Show()
    {
        // A new rating cuts the last one short, and starts from the upright picture.
        Tween.Kill(Transform);
        Transform.LocalRotation = Quaternion.Identity;
        Transform.TweenScale(Vector3.One, PopSeconds).OnComplete(shake ??= Shake);
    }

    // Made with the holder: a rating shown in the middle of play makes no garbage.
    [NonSerialized] Action? shake, hide;

    void Shake() => Transform.TweenShakeRotation(ShakeSeconds, 20f, 1f, 20f, fadeOut: true).OnComplete(hide ??= Hide);

    /// <summary>Shrinks the picture away.</summary>
    public void Hide() => Transform.TweenScale(Vector3.Zero, PopSeconds);
}
