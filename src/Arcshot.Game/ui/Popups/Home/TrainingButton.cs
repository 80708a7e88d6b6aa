using System.Globalization;
using Arcshot.Engine;
using Arcshot.Engine.UI;

namespace Script.UI.CustomButton;

/// <summary>The training button: shows the energy a training costs and is usable only while the player has that much.</summary>
public sealed class TrainingButton : Behaviour
{
    public Button? button;
    public UIText? energyCostText;
    public event Action? OnClick;
    public int energyCost;
    public int value;

    // Made with the button, so that its destruction makes no garbage.
    [NonSerialized] Action? click;

    protected override void Awake()
    {
        if (button is not null) button.OnClick += click = HandlerClick;
    }

    protected override void OnDestroy()
    {
        if (button is not null) button.OnClick -= click;
    }

    public void Init(int energyCost, int initValue)
    {
        this.energyCost = energyCost;
        if (energyCostText is not null) energyCostText.Text = energyCost.ToString(CultureInfo.CurrentCulture);
        Value = initValue;
    }

    /// <summary>The player's energy as last given; the button is usable exactly when it covers the cost.</summary>
    public int Value
    {
        get => value;
        set
        {
            this.value = value;
            if (button is not null) button.Interactable = value >= energyCost;
        }
    }

    public void HandlerClick() => OnClick?.Invoke();
}
