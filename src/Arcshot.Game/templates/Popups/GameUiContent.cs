using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.UI;
using Script.Templates.Ui;
using Script.UI;
using static Script.Templates.Popups.PopupKit;
using static Script.Templates.Ui.UiFactory;

namespace Script.Templates.Popups;

/// <summary>
/// The game UI scene's template (the popup host with its darkening, the pause button, the notice
/// banner) and the registration of every popup template the scene opens.
/// </summary>
public static class GameUiContent
{
    public const string Template = "Prefab/UI/GameUIScene";
    /// <summary>Above the round's screen; the player info header is raised above this so it stays readable over the darkening.</summary>
    public const int SortingOrder = 20;
    public const int HeaderSortingOrder = 30;

    public static void Register(Engine engine)
    {
        var r = engine.Resources;
        PopupIcons.Register(r);
        TrainingPopupsContent.Register(r);
        TournamentPopupsContent.Register(r);
        PopupCatalogue.Register(r);
        r.RegisterTemplate(Template, Build);
    }

    /// <summary>
    /// Makes the game UI scene in the scene being built and links it to the header (raised above the
    /// popups) and the round's screen already there.
    /// </summary>
    public static GameUIScene Create(Arcshot.Engine.Scene scene)
    {
        var ui = EngineObject.Instantiate(Resources.Load(Template)!).GetComponent<GameUIScene>()!;
        foreach (var root in scene.RootObjects)
        {
            if (ui.PlayerInfoView is null && root.GetComponentInChildren<PlayerInfoView>(includeInactive: true) is { } header)
            {
                ui.PlayerInfoView = header;
                if (root.GetComponent<Canvas>() is { } canvas) canvas.SortingOrder = HeaderSortingOrder;
            }
            ui.RoundUi ??= root.GetComponentInChildren<RoundUIController>(includeInactive: true);
        }
        return ui;
    }

    static GameObject Build()
    {
        var canvas = UiStyle.Canvas("GameUIScene", SortingOrder);
        var ui = canvas.GameObject.AddComponent<GameUIScene>();

        // The pause button sits in the top-right corner while a round's screen is up.
        var pause = UiStyle.IconButton(canvas.Transform, "Pause", PopupIcons.Pause, TopRight, new Vector2(-24, -24), new Vector2(76, 76));
        ((RectTransform)pause.Transform).Pivot = new Vector2(1, 1);
        pause.IsCancel = true;
        pause.GameObject.SetActive(false);
        ui.pause = pause;

        UiStyle.PopupHost(ui, canvas.Transform);

        // The notice banner, over the popups, for the one-time message about a set-aside store.
        var banner = Rect("Notice", canvas.Transform, Bottom, new Vector2(0, 24), new Vector2(940, 104), new Vector2(0.5f, 0));
        UiStyle.Card(banner, Palette.Panel, 20);
        var group = banner.GameObject.AddComponent<CanvasGroup>();
        var text = Label(banner, "Text", "", new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(800, 88), UiStyle.SmallSize, Palette.Gold, TextAlign.Left);
        text.Rect.Pivot = new Vector2(0, 0.5f);
        text.Wrap = true;
        var close = UiStyle.IconButton(banner, "Close", StyleIcons.Close, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(56, 56));
        ((RectTransform)close.Transform).Pivot = new Vector2(1, 0.5f);
        // A tall window: a narrower banner of two lines, scaled to the window's width.
        var bannerLayout = banner.GameObject.AddComponent<OrientationLayout>();
        bannerLayout.fitRect = banner;
        bannerLayout.Add(banner, new OrientationLayout.Placement { AnchorMin = Bottom, AnchorMax = Bottom, Pivot = Bottom, Position = new Vector2(0, 24), Size = new Vector2(TallCardWidth, 150) });
        bannerLayout.Add(text.Rect, new OrientationLayout.Placement { AnchorMin = new Vector2(0, 0.5f), AnchorMax = new Vector2(0, 0.5f), Pivot = new Vector2(0, 0.5f), Position = new Vector2(24, 0), Size = new Vector2(TallCardWidth - 120, 132) });
        banner.GameObject.SetActive(false);
        ui.notice = group;
        ui.noticeText = text;
        ui.noticeClose = close;

        // The tip that says why a button is off; placed by the scene over the button, in canvas units
        // from the bottom-left corner. It takes no pointer, so the button under it stays hovered.
        var tip = Rect("Tooltip", canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(460, 60), new Vector2(0.5f, 0));
        var tipCard = UiStyle.Card(tip, Palette.Night, 14);
        tipCard.RaycastTarget = false;
        tipCard.OutlineColor = Palette.Gold;
        var tipText = Label(tip, "Text", "", Centre, Vector2.Zero, new Vector2(430, 50), UiStyle.SmallSize, Palette.Text);
        tipText.Wrap = true;
        // A tall window's canvas is drawn smaller: a larger tip keeps its text readable.
        Tall(tip, Vector2.Zero, Vector2.Zero, new Vector2(620, 90), new Vector2(0.5f, 0));
        Tall(tipText.Rect, Centre, Vector2.Zero, new Vector2(590, 80), fontSize: 28);
        tip.GameObject.SetActive(false);
        ui.tooltip = tip;
        ui.tooltipText = tipText;
        return canvas.GameObject;
    }
}
