using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Arcshot.Engine.UI;

namespace Script.UI.CustomButton;

/// <summary>
/// An on/off switch (music, sound). A click only reports itself: the owner decides the new state and
/// sets <see cref="IsOff"/>, which picks the picture.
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

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        image ??= GetComponent<Image>();
        if (button is not null) button.OnClick += HandlerClick;
        IsOff = false;
    }

    protected override void OnDestroy()
    {
        if (button is not null) button.OnClick -= HandlerClick;
    }

    public bool IsOff
    {
        get => isOff;
        set
        {
            isOff = value;
            if (image is null) return;
            image.Sprite = value ? spriteOff : spriteOn;
            image.Color = value ? offTint : Color.White;
        }
    }

    public void HandlerClick() => OnClick?.Invoke();
}
