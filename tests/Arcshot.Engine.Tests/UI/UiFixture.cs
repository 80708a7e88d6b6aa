using System.Numerics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;

namespace Arcshot.Engine.Tests.UI;

/// <summary>A 1280×720 window with one canvas at scale 1 (canvas units are pixels), and a pointer and keyboard to drive it.</summary>
public sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly Canvas Canvas;

    public UiFixture()
    {
        Canvas = Canvas.Create("ui", new Vector2(1280, 720));
        Host.Tick();
    }

    public UISystem Ui => UISystem.For(Host.Engine);

    public void Dispose() => Host.Dispose();

    public static RectTransform Rect(string name, Transform parent, Vector2 pos, Vector2 size, Vector2? anchor = null)
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        var rect = (RectTransform)go.Transform;
        rect.SetParent(parent, false);
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rect.Set(a, a, new Vector2(0.5f, 0.5f), pos, size);
        return rect;
    }

    public Button Button(Transform parent, string name, Vector2 pos, Vector2? size = null)
    {
        var rect = Rect(name, parent, pos, size ?? new Vector2(160, 60));
        rect.GameObject.AddComponent<Image>();
        return rect.GameObject.AddComponent<Button>();
    }

    /// <summary>The screen point of a canvas position (the canvas centre is 640, 360).</summary>
    public static Vector2 At(Vector2 canvasPos) => new(640 + canvasPos.X, 360 + canvasPos.Y);

    public void Click(Vector2 screen)
    {
        Host.Input.PointerPosition = screen;
        Host.Input.PressPointer();
        Host.Tick();
        Host.Input.ReleasePointer();
        Host.Tick();
    }

    /// <summary>Presses at one point, moves in even steps over some frames, and releases at the end point.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, bool release = true)
    {
        Host.Input.PointerPosition = from;
        Host.Input.PressPointer();
        Host.Tick();
        for (int i = 1; i <= frames; i++)
        {
            Host.Input.PointerPosition = Vector2.Lerp(from, to, i / (float)frames);
            Host.Tick();
        }
        if (!release) return;
        Host.Input.ReleasePointer();
        Host.Tick();
    }

    /// <summary>Taps a key with modifiers held.</summary>
    public void Key(Key key, params Key[] held)
    {
        foreach (var h in held) Host.Input.PressKey(h);
        Host.Input.PressKey(key);
        Host.Tick();
        Host.Input.ReleaseKey(key);
        foreach (var h in held) Host.Input.ReleaseKey(h);
        Host.Tick();
    }

    public void Type(string text)
    {
        Host.Input.Type(text);
        Host.Tick();
    }
}
