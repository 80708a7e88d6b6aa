using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.UI;
using BenchmarkDotNet.Attributes;
using Script;
using Script.Showcase;
using Script.Templates.Ui;
using static Script.Templates.Ui.UiFactory;

namespace Arcshot.Bench;

/// <summary>
/// The UI of a busy screen, built from the game's style: the look-book's screen with its three popups
/// open (a darkened settings card, a darkened list, a plain notice) over a scroll list of rows, each
/// row a card with a name, a price, a coin and a button — a few hundred widgets in all. Measured:
/// a whole frame (pointer hit test, hover, keyboard scope, scroll views, layouts), a hit test, the
/// draw list the desktop paints, and a full relayout (what a window resize costs). Budget: well under
/// 1 ms and 0 bytes for the per-frame parts.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class UiBenchmarks
{
    HeadlessHost host = null!;
    UISystem ui = null!;
    Canvas canvas = null!;

    [Params(40, 100)]
    public int Rows;

    /// <summary>Graphics (images and texts) in the UI: printed once so the figures can be quoted with it.</summary>
    public int Widgets { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameInstaller.Register(host.Engine);
        UiDemoContent.Register(host.Engine, null);
        host.Engine.Scenes.LoadScene(UiDemoContent.Scene);
        host.Frames(5);
        var scene = host.Engine.FindObjectOfType<BaseScene>()!;
        canvas = scene.GetComponent<Canvas>()!;

        var (_, content, _) = UiStyle.ScrollView(canvas.Transform, "Rows", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 560), horizontal: false);
        content.Transform.SetAsFirstSibling();
        for (int i = 0; i < Rows; i++)
        {
            var row = Rect($"Row{i}", content, Top, Vector2.Zero, new Vector2(840, 72));
            UiStyle.Inset(row);
            Text(Rect("Name", row, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(300, 40), new Vector2(0, 0.5f)), $"Row {i}", UiStyle.BodySize, Palette.Text, TextAlign.Left);
            Image(Rect("Coin", row, new Vector2(1, 0.5f), new Vector2(-300, 0), new Vector2(36, 36), new Vector2(1, 0.5f)), Palette.Gold);
            Text(Rect("Price", row, new Vector2(1, 0.5f), new Vector2(-220, 0), new Vector2(80, 40), new Vector2(1, 0.5f)), $"{i * 100}", UiStyle.BodySize, Palette.Gold, TextAlign.Right);
            UiStyle.Button(row, "Play", "PLAY", new Vector2(1, 0.5f), new Vector2(-90, 0), new Vector2(140, 56));
        }
        scene.StartRoutine(scene.OpenPopupAsync<UiDemoPopup>(UiDemoContent.SettingsTemplate, null, true));
        scene.StartRoutine(scene.OpenPopupAsync<UiDemoPopup>(UiDemoContent.ListTemplate, null, true));
        scene.StartRoutine(scene.OpenPopupAsync<UiDemoPopup>(UiDemoContent.NoticeTemplate, null, false));
        host.Input.PointerPosition = new Vector2(640, 300);
        host.Frames(120);
        ui = UISystem.For(host.Engine);
        ui.BuildDrawList();
        Widgets = canvas.GameObject.GetComponentsInChildren<Graphic>().Count;
        Console.WriteLine($"// UiBenchmarks: {Widgets} graphics, {ui.DrawList.Count} draw commands");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Tick();

    [Benchmark]
    public Graphic? HitTest() => ui.HitTest(new Vector2(640, 300));

    [Benchmark]
    public int DrawList() => ui.BuildDrawList().Count;

    [Benchmark]
    public void FullLayout() => canvas.Refresh(force: true);
}
