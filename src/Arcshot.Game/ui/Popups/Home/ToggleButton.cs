using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Arcshot.Engine.UI;

namespace Script.UI.CustomButton;

/// <summary>
/// An on/off switch (music, sound). A click only reports itself: the owner decides the new state and
/// sets <see cref="IsOff"/>, which picks the picture, the face's colour and the caption ("Music: on").
/// </summary>
public sealed class ToggleButton : Behaviour
{
    public Sprite? spriteOn;
    public Sprite? spriteOff;
    public event Action? OnClick;
    public Button? button;
    /// <summary>The picture that shows the state; the image on the switch's own object when not set.</summary>
    public Image? image;
    /// <summary>The picture's tint while off (dimmer, so the state reads at a glance).</summary>
    public Color offTint = new(0.66f, 0.71f, 0.8f, 1f);
    public bool isOff;

    /// <summary>Optional: the switch's face, coloured by the state.</summary>
    public Image? face;
    public Color faceOn = new(1f, 0.48f, 0.1f, 1f);
    public Color faceOff = new(0.16f, 0.23f, 0.38f, 1f);
    /// <summary>Optional: the caption under the switch, which says the state in words.</summary>
    public UIText? stateText;
    public string captionOn = "ON";
    public string captionOff = "OFF";
    public Color captionOnColor = Color.White;
    public Color captionOffColor = new(0.66f, 0.71f, 0.8f, 1f);

    // Made with the button, so that its destruction makes no garbage.
    [NonSerialized] Action? click;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        image ??= GetComponent<Image>();
        if (button is not null) button.OnClick += click = HandlerClick;
        IsOff = false;
    }

    protected override void OnDestroy()
    {
        if (button is not null) button.OnClick -= click;
    }

    public bool IsOff
    {
        get => isOff;
        set
        {
            isOff = value;
            if (face is not null) face.Color = value ? faceOff : faceOn;
            if (stateText is not null)
            {
                stateText.Text = value ? captionOff : captionOn;
                stateText.Color = value ? captionOffColor : captionOnColor;
            }
            if (image is null) return;
            image.Sprite = value ? spriteOff : spriteOn;
            image.Color = value ? offTint : Color.White;
        }
    }

    public void HandlerClick() => OnClick?.Invoke();
}
