using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Arcshot.Engine.UI;
using static Script.Templates.Ui.UiFactory;
using Image = Arcshot.Engine.UI.Image;

namespace Script.Templates.Ui;

/// <summary>
/// The game's one look, as builders every popup assembles from: rounded cards with soft shadows,
/// push buttons in three kinds with their pressed, hovered and disabled looks, icon buttons, switches,
/// input fields, scroll views, and the popup frame. Sizes are canvas units of a popup canvas
/// (<see cref="Reference"/>, expanding): the reference box is always fully on screen, and no text is
/// set below <see cref="SmallSize"/>, which stays at 14 px or more from 960×540 to a portrait 720×1280.
/// </summary>
public static class UiStyle
{
    /// <summary>The box every popup fits in; the canvas scales so this box is always on screen.</summary>
    public static readonly Vector2 Reference = new(1000, 720);

    public const float TitleSize = 40f;
    public const float HeadingSize = 30f;
    public const float BodySize = 24f;
    /// <summary>The smallest text of the style.</summary>
    public const float SmallSize = 20f;

    public const float CardRadius = 28f;
    public const float ButtonRadius = 18f;
    public static readonly Vector2 ButtonSize = new(240, 72);
    public static readonly Vector2 IconButtonSize = new(64, 64);

    public enum ButtonKind { Primary, Secondary, Danger }

    /// <summary>A screen canvas for popups and menus: expands so the reference box is always on screen.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var canvas = Arcshot.Engine.UI.Canvas.Create(name, Reference, sortingOrder);
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.Refresh(force: true);
        return canvas;
    }

    /// <summary>A card: rounded, opaque, a thin lighter edge and a soft shadow below.</summary>
    public static Image Card(RectTransform rect, Color? color = null, float radius = CardRadius)
    {
        var image = Image(rect, color ?? Palette.Card, cornerRadius: radius);
        image.ShadowColor = Palette.DropShadow;
        image.ShadowOffset = new Vector2(0, -10);
        image.ShadowSoftness = 26;
        image.OutlineColor = Palette.PanelEdge;
        image.OutlineWidth = 2;
        return image;
    }

    /// <summary>A sunken area inside a card (a row, a field's back).</summary>
    public static Image Inset(RectTransform rect, float radius = 14f)
    {
        var image = Image(rect, Palette.Inset, cornerRadius: radius);
        image.OutlineColor = Palette.PanelEdge.WithAlpha(0.6f);
        image.OutlineWidth = 1.5f;
        return image;
    }

    static (Color Face, Color Lip) Colours(ButtonKind kind) => kind switch
    {
        ButtonKind.Secondary => (Palette.Secondary, Palette.SecondaryDark),
        ButtonKind.Danger => (Palette.Lose, Palette.LoseDark),
        _ => (Palette.Orange, Palette.OrangeDark),
    };

    /// <summary>A push button with a label: a rounded face on a darker lip, darker while pressed, lighter under the pointer, faded when not usable.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2? size = null, ButtonKind kind = ButtonKind.Primary)
    {
        var rect = Rect(name, parent, anchor, position, size ?? ButtonSize);
        var (face, lip) = Colours(kind);
        var image = Image(rect, face, cornerRadius: ButtonRadius);
        image.ShadowColor = lip;
        image.ShadowOffset = new Vector2(0, -6);
        image.ShadowSoftness = 2;
        var button = rect.GameObject.AddComponent<Button>();
        button.PressedTint = 0.8f;
        button.HoverTint = 1.1f;
        // Off, it is drawn grey (see the UI's drawing) and only a little see-through: plainly off, not dirty.
        button.DisabledAlpha = 0.7f;
        var labelRect = Stretch("Label", rect, 8);
        var text = Text(labelRect, label, size is { Y: < 60 } ? SmallSize : BodySize, Palette.Text, bold: true);
        text.ShrinkToFit = true;
        return button;
    }

    /// <summary>A round button showing a white symbol (close, back, a switch).</summary>
    public static Button IconButton(Transform parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2? size = null, ButtonKind kind = ButtonKind.Secondary)
    {
        var s = size ?? IconButtonSize;
        var rect = Rect(name, parent, anchor, position, s);
        var (face, lip) = Colours(kind);
        var image = Image(rect, face, cornerRadius: s.Y / 2);
        image.ShadowColor = lip;
        image.ShadowOffset = new Vector2(0, -4);
        image.ShadowSoftness = 2;
        var button = rect.GameObject.AddComponent<Button>();
        button.PressedTint = 0.8f;
        button.HoverTint = 1.15f;
        var icon = Stretch("Icon", rect, s.Y * 0.18f);
        var iconImage = Image(icon, Color.White, Resources.LoadSprite(sprite));
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        return button;
    }

    /// <summary>The close cross at a card's top-right corner; Esc presses it while its popup is on top.</summary>
    public static Button CloseButton(RectTransform card)
    {
        var button = IconButton(card, "Close", StyleIcons.Close, UiFactory.TopRight, new Vector2(-22, -22), kind: ButtonKind.Secondary);
        var r = (RectTransform)button.Transform;
        r.Pivot = new Vector2(1, 1);
        button.IsCancel = true;
        return button;
    }

    /// <summary>A music or sound switch: an icon button whose symbol image the owner swaps between on and off.</summary>
    public static (Button Button, Image Symbol) Switch(Transform parent, string name, string spriteOn, Vector2 anchor, Vector2 position)
    {
        var button = IconButton(parent, name, spriteOn, anchor, position, new Vector2(88, 88), ButtonKind.Secondary);
        return (button, button.Transform.GetChild(0).GameObject.GetComponent<Image>()!);
    }

    /// <summary>A horizontal slider: a dark rounded track, an orange fill up to the value and a round white handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, float width)
    {
        var rect = Rect(name, parent, anchor, position, new Vector2(width, 36));
        var hit = Image(rect, Color.Clear); // the whole strip takes the pointer, not just the thin track
        hit.RaycastTarget = true;
        var track = Rect("Track", rect, Centre, Vector2.Zero, Vector2.Zero);
        track.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), Centre, Vector2.Zero, new Vector2(0, 12));
        Image(track, Palette.Track, cornerRadius: 6).RaycastTarget = false;
        var fill = Rect("Fill", track, Centre, Vector2.Zero, Vector2.Zero);
        Image(fill, Palette.Orange, cornerRadius: 6).RaycastTarget = false;
        var handle = Rect("Handle", track, Centre, Vector2.Zero, new Vector2(30, 30));
        var knob = Image(handle, Palette.Text, cornerRadius: 15);
        knob.RaycastTarget = false;
        knob.ShadowColor = Palette.DropShadow;
        knob.ShadowOffset = new Vector2(0, -3);
        knob.ShadowSoftness = 4;
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        return slider;
    }

    /// <summary>A one-line input field on a sunken back, with a dim hint while empty.</summary>
    public static InputField InputField(Transform parent, string name, string hint, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = Rect(name, parent, anchor, position, size);
        Inset(rect, 14);
        rect.GameObject.AddComponent<RectMask>();
        var field = rect.GameObject.AddComponent<InputField>();
        var textRect = Stretch("Text", rect, 18);
        var text = Text(textRect, "", BodySize, Palette.Text, TextAlign.Left);
        text.ShadowColor = Color.Clear;
        var hintRect = Stretch("Placeholder", rect, 18);
        var placeholder = Text(hintRect, hint, BodySize, Palette.TextDim.WithAlpha(0.7f), TextAlign.Left);
        placeholder.ShadowColor = Color.Clear;
        field.textComponent = text;
        field.placeholder = placeholder;
        field.CaretColor = Palette.Orange;
        field.CaretWidth = 3;
        field.SelectionColor = Palette.Orange.WithAlpha(0.35f);
        return field;
    }

    /// <summary>
    /// A scroll view: a clipped viewport whose content (laid out in a row or a column) slides, and a
    /// thin scrollbar along its bottom (or right) edge that follows it.
    /// </summary>
    public static (ScrollRect View, RectTransform Content, Scrollbar Bar) ScrollView(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool horizontal)
    {
        var rect = Rect(name, parent, anchor, position, size);
        var viewport = Stretch("Viewport", rect);
        if (horizontal) viewport.Stretch(0, 22, 0, 0); else viewport.Stretch(0, 0, 22, 0);
        var back = Image(viewport, Palette.Inset.WithAlpha(0.5f), cornerRadius: 14);
        back.RaycastTarget = true;
        viewport.GameObject.AddComponent<RectMask>();
        var content = Rect("Content", viewport, horizontal ? new Vector2(0, 0.5f) : new Vector2(0.5f, 1), Vector2.Zero,
            horizontal ? new Vector2(0, size.Y - 22) : new Vector2(size.X - 22, 0), horizontal ? new Vector2(0, 0.5f) : new Vector2(0.5f, 1));
        var layout = content.GameObject.AddComponent<LinearLayout>();
        layout.Horizontal = horizontal;

        var track = horizontal
            ? Rect("Scrollbar", rect, new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(size.X, 12), new Vector2(0.5f, 0))
            : Rect("Scrollbar", rect, new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(12, size.Y), new Vector2(1, 0.5f));
        Image(track, Palette.Track, cornerRadius: 6);
        var handle = Stretch("Handle", track);
        Image(handle, Palette.TextDim, cornerRadius: 6);
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.handleRect = handle;
        bar.Direction = horizontal ? ScrollbarDirection.LeftToRight : ScrollbarDirection.BottomToTop;
        bar.Focusable = false;

        var view = rect.GameObject.AddComponent<ScrollRect>();
        view.content = content;
        view.viewport = viewport;
        view.horizontal = horizontal;
        view.vertical = !horizontal;
        if (horizontal) view.horizontalScrollbar = bar; else view.verticalScrollbar = bar;
        return (view, content, bar);
    }

    /// <summary>What <see cref="Popup{T}"/> built: the root with its popup component, the card, the title and the close button.</summary>
    public sealed record PopupFrame<T>(GameObject Root, T Popup, RectTransform Card, UIText Title, Button? Close) where T : global::Popup;

    /// <summary>
    /// A popup template: a full-screen root (so it grows in from the screen's centre) carrying the
    /// popup component, a card of the given size in the middle with the title at its top, and
    /// optionally the close cross (wired to <see cref="global::Popup.Close"/>, pressed by Esc).
    /// </summary>
    public static PopupFrame<T> Popup<T>(string name, string title, Vector2 cardSize, bool closeButton = true) where T : global::Popup, new()
    {
        var root = GameObject.CreateWith<RectTransform>(name);
        var rootRect = (RectTransform)root.Transform;
        rootRect.Stretch();
        var popup = root.AddComponent<T>();
        var card = Rect("Card", rootRect, Centre, Vector2.Zero, cardSize);
        Card(card);
        // However large the UI scale, the card stays inside the window.
        (root.GetComponent<OrientationLayout>() ?? root.AddComponent<OrientationLayout>()).keepInside = card;
        var titleRect = Rect("Title", card, Top, new Vector2(0, -26), new Vector2(cardSize.X - 180, 56), new Vector2(0.5f, 1));
        var titleText = Text(titleRect, title, TitleSize, Palette.Text, bold: true);
        titleText.Display = true;
        titleText.ShrinkToFit = true;
        titleText.OutlineColor = Palette.Night;
        titleText.OutlineWidth = 1.5f;
        popup.titlePopup = titleText;
        Button? close = null;
        if (closeButton)
        {
            close = CloseButton(card);
            close.OnClick += popup.Close;
        }
        return new PopupFrame<T>(root, popup, card, titleText, close);
    }

    /// <summary>
    /// Gives a host its popup container (stretched over the canvas) and the darkening panel inside it:
    /// a full-screen image, transparent and letting input through until a darkened popup opens.
    /// </summary>
    public static void PopupHost(global::BaseScene host, Transform canvas)
    {
        var container = Stretch("Popups", canvas);
        var panel = Stretch("Darkening", container);
        Image(panel, Palette.Darkening);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        host.contextForPopup = container;
        host.panelCanvasGroup = group;
    }
}
