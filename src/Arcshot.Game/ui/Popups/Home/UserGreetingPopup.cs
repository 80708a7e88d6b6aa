using Arcshot.Engine.UI;

/// <summary>The welcome shown on the first launch.</summary>
public sealed class UserGreetingPopup : Popup
{
    public const string Text = "In the training mode, you can hone your skills, as well as you can open new balls. By discovering new balls, you will be able to participate in various tournaments in which you can show what you are capable of! Good luck";

    public UIText? description;
    public Button? buttonOk;
    public event Action? OnConfirmed;

    protected override void Start()
    {
        if (buttonOk is not null) buttonOk.OnClick += Confirm;
        if (description is not null) description.Text = Text;
    }

    protected override void OnDestroy()
    {
        if (buttonOk is not null) buttonOk.OnClick -= Confirm;
    }

    void Confirm()
    {
        OnConfirmed?.Invoke();
        Close();
    }
}
