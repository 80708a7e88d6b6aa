using Arcshot.Engine;
using Arcshot.Engine.UI;
using Model;

namespace Script.UI;

/// <summary>
/// A hint that names a control ("hold SPACE"): its text is <see cref="format"/> with {0} the action's
/// key and {1} its gamepad button as bound now, written again only when the bindings change.
/// </summary>
public sealed class BindingHint : Behaviour
{
    public UIText? text;
    public GameAction action;
    public string format = "{0}";

    [NonSerialized] int shownVersion;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    void Refresh()
    {
        if (text is null) return;
        var key = ControlBindings.KeyOf(action);
        if (shownVersion == ControlBindings.Version) return;
        shownVersion = ControlBindings.Version;
        text.Text = string.Format(CultureInfo.CurrentCulture, format, ControlBindings.KeyName(key), ControlBindings.ButtonName(ControlBindings.ButtonOf(action)));
    }

    /// <summary>Puts a hint on <paramref name="text"/>'s object.</summary>
    public static BindingHint On(UIText text, GameAction action, string format)
    {
        var hint = text.GameObject.AddComponent<BindingHint>();
        hint.text = text;
        hint.action = action;
        hint.format = format;
        text.Text = string.Format(CultureInfo.CurrentCulture, format, ControlBindings.KeyName(ControlBindings.DefaultKey(action)), ControlBindings.ButtonName(ControlBindings.DefaultButton(action)));
        return hint;
    }
}
