using Arcshot.Engine.UI;

/// <summary>
/// A new nickname. A typed character is taken while the trimmed text has at most 6 characters, and OK
/// is usable only once the text has been changed to something that is not blank; the name is
/// delivered trimmed.
/// </summary>
public sealed class UserNamePopup : Popup
{
    public const string EmptyNickMessage = "Nick must contain at least one character";
    /// <summary>The longest trimmed text that still takes another character.</summary>
    public const int MaxTrimmedBeforeTyping = 6;

    public InputField? inputField;
    public UIText? labelValidation;
    public Button? buttonOk;
    public Button? buttonClose;
    /// <summary>Raised with the new nickname, trimmed.</summary>
    public event Action<string>? OnSignIn;

    protected override void Start()
    {
        if (buttonOk is not null)
        {
            buttonOk.OnClick += HandlerOnClick;
            buttonOk.Interactable = false;
        }
        if (buttonClose is not null) buttonClose.OnClick += Close;
        if (inputField is not null)
        {
            inputField.OnValueChanged += HandlerChangeValue;
            inputField.OnValidateInput = ValidateInput;
        }
    }

    protected override void OnDestroy()
    {
        if (buttonOk is not null) buttonOk.OnClick -= HandlerOnClick;
        if (buttonClose is not null) buttonClose.OnClick -= Close;
        if (inputField is not null)
        {
            inputField.OnValueChanged -= HandlerChangeValue;
            if (inputField.OnValidateInput == ValidateInput) inputField.OnValidateInput = null;
        }
    }

    public void HandlerOnClick()
    {
        OnSignIn?.Invoke((inputField?.Text ?? "").Trim());
        Close();
    }

    /// <summary>Takes the character while the field's trimmed text has at most 6 characters, else rejects it ('\0').</summary>
    public char ValidateInput(string text, int charindex, char addedchar) =>
        (inputField?.Text ?? "").Trim().Length > MaxTrimmedBeforeTyping ? '\0' : addedchar;

    public void SetValidState(string errorText)
    {
        if (labelValidation is not null)
        {
            labelValidation.Text = errorText;
            labelValidation.GameObject.SetActive(errorText.Length > 0);
        }
        if (buttonOk is not null) buttonOk.Interactable = errorText.Length == 0;
    }

    public void HandlerChangeValue(string userName) =>
        SetValidState(userName.Trim().Length == 0 ? EmptyNickMessage : "");
}
