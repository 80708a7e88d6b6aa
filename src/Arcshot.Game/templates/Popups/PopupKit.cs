using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Arcshot.Engine.UI;
using Script.Templates.Ui;
using static Script.Templates.Ui.UiFactory;
using Image = Arcshot.Engine.UI.Image;

namespace Script.Templates.Popups;

/// <summary>Small pieces the popup templates share, on top of the style.</summary>
static class PopupKit
{
    /// <summary>
    /// The width a popup's card is laid out at for a tall window; the card is then scaled to the
    /// window's width, so at 720 pixels wide a canvas unit of the card is about one pixel.
    /// </summary>
    public const float TallCardWidth = 680f;

    /// <summary>
    /// One card of a carousel: a root with a canvas of its own (so the carousel can order it), the card
    /// that takes the pointer (a click on it brings it to the middle; a drag still scrolls the view) and
    /// the card's view on the root.
    /// </summary>
    public static T CarouselCard<T>(string name, Vector2 size, out RectTransform rect) where T : Component, new()
    {
        var root = GameObject.CreateWith<RectTransform>(name);
        rect = (RectTransform)root.Transform;
        rect.Set(Centre, Centre, Centre, Vector2.Zero, size);
        root.AddComponent<Canvas>();
        UiStyle.Card(rect, Palette.NightLight, 22);
        return root.AddComponent<T>();
    }

    /// <summary>The arrangement for a tall window of the template <paramref name="any"/> belongs to (made on first use, on the template's root).</summary>
    public static OrientationLayout TallLayout(Transform any)
    {
        var root = any;
        while (root.Parent is not null) root = root.Parent;
        return root.GameObject.GetComponent<OrientationLayout>() ?? root.GameObject.AddComponent<OrientationLayout>();
    }

    /// <summary>In a tall window this element sits here instead (the pivot, unless given, at the anchor, as <see cref="UiFactory.Rect"/> places it).</summary>
    public static RectTransform Tall(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null, float fontSize = 0f)
    {
        TallLayout(rect).Add(rect, new OrientationLayout.Placement
        {
            AnchorMin = anchor, AnchorMax = anchor, Pivot = pivot ?? anchor, Position = position, Size = size, FontSize = fontSize,
        });
        return rect;
    }

    /// <summary>In a tall window this element keeps its place and takes another size (its text, if any, another font size).</summary>
    public static RectTransform TallSize(RectTransform rect, Vector2 size, float fontSize = 0f) =>
        Tall(rect, rect.AnchorMin, rect.AnchoredPosition, size, rect.Pivot, fontSize);

    /// <summary>
    /// A popup's card for a tall window: laid out at <paramref name="size"/> (its title as wide as it
    /// leaves beside the corner buttons), then scaled to fill the window's width.
    /// </summary>
    public static void TallCard<T>(UiStyle.PopupFrame<T> frame, Vector2 size, float lower = 30f) where T : global::Popup
    {
        Tall(frame.Card, Centre, new Vector2(0, -lower), size);
        var title = frame.Title.Rect;
        TallSize(title, new Vector2(size.X - 180, title.SizeDelta.Y));
        FitToWidth(frame.Card);
    }

    /// <summary>A card that keeps its wide layout and is only scaled to the width of a tall window.</summary>
    public static void FitToWidth(RectTransform card) => TallLayout(card).fitRect = card;

    /// <summary>A push button with a symbol before its label.</summary>
    public static Button IconLabelButton(Transform parent, string name, string label, string sprite, Vector2 anchor, Vector2 position,
        Vector2 size, UiStyle.ButtonKind kind = UiStyle.ButtonKind.Primary, Color? iconColor = null)
    {
        var button = UiStyle.Button(parent, name, label, anchor, position, size, kind);
        float icon = MathF.Min(size.Y * 0.56f, 48);
        var iconRect = Rect("Icon", button.Transform, new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(icon, icon), new Vector2(0, 0.5f));
        var image = Image(iconRect, iconColor ?? Color.White, Resources.LoadSprite(sprite));
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var labelRect = (RectTransform)button.Transform.Find("Label")!;
        labelRect.Stretch(18 + icon + 6, 8, 12, 8);
        return button;
    }

    /// <summary>A line of text in a rectangle of the card.</summary>
    public static UIText Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = UiStyle.BodySize, Color? color = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var t = Text(Rect(name, parent, anchor, position, size), text, fontSize, color ?? Palette.Text, align, bold);
        t.ShrinkToFit = true;
        return t;
    }

    /// <summary>A picture at a resource path, aspect kept, taking no pointer.</summary>
    public static Image Picture(Transform parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var image = Image(Rect(name, parent, anchor, position, size), color ?? Color.White, Resources.LoadSprite(sprite));
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A horizontal progress bar: a dark track with a filled image inside and a percentage over it.</summary>
    public static (Image Fill, UIText Text, RectTransform Track) Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        var track = Rect(name, parent, anchor, position, size);
        Image(track, Palette.Track, cornerRadius: size.Y / 2).RaycastTarget = false;
        var fillImage = Image(Stretch("Fill", track, 3), fill, cornerRadius: size.Y / 2 - 3);
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.RaycastTarget = false;
        var text = Text(Stretch("Value", track), "0%", MathF.Max(UiStyle.SmallSize, size.Y * 0.62f), Palette.Text, bold: true);
        text.OutlineColor = Palette.Track;
        text.OutlineWidth = 1.5f;
        text.ShrinkToFit = true;
        return (fillImage, text, track);
    }
}
