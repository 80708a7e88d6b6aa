using Arcshot.Engine.UI;

/// <summary>The welcome shown on the first launch.</summary>
public sealed class UserGreetingPopup : Popup
{
    public const string Text = "In the training mode, you can hone your skills, as well as you can open new balls. By discovering new balls, you will be able to participate in various tournaments in which you can show what you are capable of! Good luck";

    public UIText? description;
    public Button? buttonOk;
    public event Action? OnConfirmed;

    // Its handlers, made with the popup (in the frame that builds it): opening and closing it make no garbage.
    [NonSerialized] Action? confirmHandler;

    protected override void Awake()
    {
        confirmHandler = Confirm;
    }

    protected override void Start()
    {
        if (buttonOk is not null) buttonOk.OnClick += confirmHandler;
        if (description is not null) description.Text = Text;
    }

    protected override void OnDestroy()
    {
        if (buttonOk is not null) buttonOk.OnClick -= confirmHandler;
    }

    void Confirm()
    {
        OnConfirmed?.Invoke();
        Close();
    }
}
