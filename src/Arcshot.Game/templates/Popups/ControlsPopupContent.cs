using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.UI;
using Model;
using Script.Templates.Ui;
using static Script.Templates.Popups.PopupKit;
using static Script.Templates.Ui.UiFactory;

namespace Script.Templates.Popups;

/// <summary>
/// The controls page: a row per action with its name, its key and its gamepad button (each a button
/// that waits for the new press), the fixed steering under them, the message line and RESTORE
/// DEFAULTS. Within the popups' 540 units of height; a tall window scales the card to its width.
/// </summary>
public static class ControlsPopupContent
{
    public static readonly Vector2 CardSize = new(680, 540);
    public static readonly Vector2 CellSize = new(200, 52);

    static readonly string[] RowNames = { "SHOOT", "TWIST (hold)", "PAUSE", "REPLAY" };

    internal static GameObject Build()
    {
        var frame = UiStyle.Popup<ControlsPopup>("ControlsPopup", "CONTROLS", CardSize, closeButton: false);
        var card = frame.Card;
        FitToWidth(card);
        var popup = frame.Popup;
        const float nameX = -215, keyX = 20, padX = 232;
        Label(card, "ActionHead", "ACTION", Top, new Vector2(nameX, -100), new Vector2(200, 28), UiStyle.SmallSize, Palette.TextDim, TextAlign.Left, bold: true);
        Label(card, "KeyHead", "KEYBOARD", Top, new Vector2(keyX, -100), CellSize with { Y = 28 }, UiStyle.SmallSize, Palette.TextDim, bold: true);
        Label(card, "PadHead", "GAMEPAD", Top, new Vector2(padX, -100), CellSize with { Y = 28 }, UiStyle.SmallSize, Palette.TextDim, bold: true);
        for (int i = 0; i < ControlBindings.ActionCount; i++)
        {
            var action = (GameAction)i;
            float y = -140 - i * 56;
            Label(card, "Name" + i, RowNames[i], Top, new Vector2(nameX, y), new Vector2(200, CellSize.Y), UiStyle.BodySize, Palette.Text, TextAlign.Left, bold: true);
            var key = UiStyle.Button(card, "Key" + i, ControlBindings.KeyName(ControlBindings.DefaultKey(action)), Top, new Vector2(keyX, y), CellSize, UiStyle.ButtonKind.Secondary);
            var pad = UiStyle.Button(card, "Pad" + i, ControlBindings.ButtonName(ControlBindings.DefaultButton(action)), Top, new Vector2(padX, y), CellSize, UiStyle.ButtonKind.Secondary);
            popup.keyButtons[i] = key;
            popup.padButtons[i] = pad;
            popup.keyTexts[i] = key.GetComponentInChildren<UIText>();
            popup.padTexts[i] = pad.GetComponentInChildren<UIText>();
        }
        Label(card, "Steer", "Twist steering: arrows / D-pad or left stick (fixed)", Top, new Vector2(0, -372), new Vector2(620, 28), UiStyle.SmallSize, Palette.TextDim);
        popup.message = Label(card, "Message", "Esc, F11 and F12 are reserved.", Top, new Vector2(0, -408), new Vector2(620, 30), UiStyle.SmallSize, Palette.Orange, bold: true);
        popup.restore = UiStyle.Button(card, "Restore", "RESTORE DEFAULTS", Bottom, new Vector2(0, 24), new Vector2(320, 64));
        // The close cross (Esc, the pad's B) comes last in Tab's order; while a press is awaited it cancels the wait instead.
        popup.back = UiStyle.CloseButton(card);
        return frame.Root;
    }
}
