/*
 * Turns a particle system's current particles into quads along the view's right and up vectors,
 * all sharing one generated texture. The first draw that has particles creates that texture, so it
 * needs a current graphics context, as does disposal.
 */
using System.Numerics;
using Arcshot.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Arcshot.Desktop.Rendering;

/// <summary>Draws particle effects as soft round dots that face the camera, each in its colour of the moment.</summary>
internal sealed class ParticleDrawer : IDisposable
{
    Texture2D dot;
    bool loaded;

    public void Draw(ParticleSystem system, in OverlayView view)
    {
        var particles = system.Particles;
        if (particles.Length == 0) return;
        if (!loaded) Load();
        var end = system.EndColor;
        Rlgl.EnableDepthTest();
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var p in particles)
        {
            var c = p.ColorAt(end);
            // This cut-off lies below one step of 8-bit alpha (1/255 ≈ 0.0039).
            if (c.A <= 0.003f) continue;
            var right = view.Right * (p.Size * 0.5f);
            var up = view.Up * (p.Size * 0.5f);
            Immediate.Color(c);
            // Corners follow the quad's outline, from top left down and round; v grows downwards.
            Rlgl.TexCoord2f(0, 0); Immediate.Vertex(p.Position - right + up);
            Rlgl.TexCoord2f(0, 1); Immediate.Vertex(p.Position - right - up);
            Rlgl.TexCoord2f(1, 1); Immediate.Vertex(p.Position + right - up);
            Rlgl.TexCoord2f(1, 0); Immediate.Vertex(p.Position + right + up);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The dot: white, fully opaque in the middle and fading to nothing at its edge.</summary>
    void Load()
    {
        loaded = true;
        // The transparent rim stays white, so bilinear filtering blends in no darker colour.
        var image = Raylib.GenImageGradientRadial(32, 32, 0f, RColor.White, new RColor(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        // Clearing the flag makes a second call harmless and lets a later draw load again.
        if (loaded) Raylib.UnloadTexture(dot);
        loaded = false;
    }
}
