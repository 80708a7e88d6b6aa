using Model;
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.UI;
using Script.Templates.Ui;
using Script.Replay;
using Script.UI;
using static Script.Templates.Ui.UiFactory;
using Color = Arcshot.Engine.Rendering.Color;

namespace Script.Templates.Rounds;

/// <summary>
/// The instant replay's screens: the round screen's replay control at the bottom left, and the
/// overlay shown while a replay plays (a band at the top, the twist's and the goal's labels, the
/// way back at the bottom).
/// </summary>
public static class ReplayContent
{
    /// <summary>Above the round screen and the popups, below nothing the game shows during a replay.</summary>
    public const int ScreenSortingOrder = 60;

    public static readonly Vector2 ControlSize = new(212, 74);

    /// <summary>The control, hidden until a flight can be seen again.</summary>
    public static ReplayControl BuildControl(RectTransform root)
    {
        var holder = Rect("Replay", root, Vector2.Zero, new Vector2(20, 20), ControlSize, Vector2.Zero);
        var control = holder.GameObject.AddComponent<ReplayControl>();
        var button = UiStyle.Button(holder, "Button", "REPLAY", new Vector2(0.5f, 0.5f), Vector2.Zero, ControlSize, UiStyle.ButtonKind.Secondary);
        var label = (RectTransform)button.Transform.Find("Label")!;
        label.Stretch(12, 28, 12, 4);
        var hint = Text(Rect("Hint", button.Transform, new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(190, 24), new Vector2(0.5f, 0f)),
            "R  /  pad Y", RoundScreenContent.SmallText, Palette.TextDim);
        hint.RaycastTarget = false;
        BindingHint.On(hint, GameAction.Replay, "{0}  /  pad {1}");
        control.button = button;
        button.GameObject.SetActive(false);
        return control;
    }

    /// <summary>The overlay of a replay, following <paramref name="director"/>.</summary>
    public static ReplayScreen BuildScreen(ReplayDirector director)
    {
        var canvas = UiStyle.Canvas("ReplayScreen", ScreenSortingOrder);
        var root = canvas.Rect;
        var screen = canvas.GameObject.AddComponent<ReplayScreen>();
        screen.director = director;
        var content = Stretch("Content", root);
        screen.content = content.GameObject;
        content.GameObject.AddComponent<ReplayFocus>();

        // The whole screen takes the pointer: nothing of the round below can be pressed meanwhile.
        var blocker = Image(Stretch("Blocker", content), new Color(0, 0, 0, 0));
        blocker.RaycastTarget = true;

        // Under the player info header.
        var band = Rect("Band", content, new Vector2(0.5f, 1f), new Vector2(0, -96), new Vector2(420, 70), new Vector2(0.5f, 1f));
        UiStyle.Card(band, Palette.Panel.WithAlpha(0.85f), 20).RaycastTarget = false;
        Text(Rect("Title", band, new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(400, 36), new Vector2(0.5f, 1f)), "REPLAY", UiStyle.HeadingSize, Palette.Gold, bold: true).RaycastTarget = false;
        Text(Rect("Slow", band, new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(400, 24), new Vector2(0.5f, 0f)), "slow motion", UiStyle.SmallSize, Palette.TextDim).RaycastTarget = false;

        screen.twistLabel = Text(Rect("Twist", content, new Vector2(0.5f, 1f), new Vector2(-120, -180), new Vector2(220, 48), new Vector2(0.5f, 1f)), "TWIST!", 40, Color.FromHex("#FFE14D"), bold: true);
        screen.twistLabel.OutlineColor = Color.FromHex("#2A0F55");
        screen.twistLabel.OutlineWidth = 2f;
        screen.twistLabel.RaycastTarget = false;
        screen.twistLabel.GameObject.SetActive(false);
        screen.goalLabel = Text(Rect("Goal", content, new Vector2(0.5f, 1f), new Vector2(120, -180), new Vector2(220, 48), new Vector2(0.5f, 1f)), "GOAL!", 40, Palette.Win, bold: true);
        screen.goalLabel.OutlineColor = Palette.Night;
        screen.goalLabel.OutlineWidth = 2f;
        screen.goalLabel.RaycastTarget = false;
        screen.goalLabel.GameObject.SetActive(false);

        var back = UiStyle.Button(content, "Back", "BACK TO THE GAME", new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(330, 64), UiStyle.ButtonKind.Secondary);
        ((RectTransform)back.Transform).Pivot = new Vector2(0.5f, 0f);
        back.IsCancel = true;
        var hint = Text(Rect("Hint", content, new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(420, 24), new Vector2(0.5f, 0f)), "Esc, R or pad Y", UiStyle.SmallSize - 2, Palette.TextDim);
        hint.RaycastTarget = false;
        BindingHint.On(hint, GameAction.Replay, "Esc, {0} or pad {1}");
        screen.backButton = back;
        content.GameObject.SetActive(false);
        screen.Bind();
        return screen;
    }
}
