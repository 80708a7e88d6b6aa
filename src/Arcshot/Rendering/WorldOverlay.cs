using System.Numerics;
using Arcshot.Engine.Rendering;
using Raylib_cs;
using GameEngine = Arcshot.Engine.Engine;

namespace Arcshot.Desktop.Rendering;

/// <summary>
/// Draws what the world pass leaves to raylib's immediate mode, after the lit surfaces: line drawers,
/// 3D texts and particles, unlit and blended, tested against the depth the world pass wrote but not
/// writing it. It puts the engine camera's view and projection into rlgl for its own draws and gives
/// rlgl back its own matrices afterwards. Allocates nothing per frame.
/// </summary>
internal sealed class WorldOverlay : IDisposable
{
    readonly LineDrawer lines = new();
    readonly TextMeshDrawer texts;
    readonly ParticleDrawer particles = new();

    public WorldOverlay(Fonts fonts) => texts = new TextMeshDrawer(fonts);

    /// <summary>Draws the overlay of the registry's main camera with the view-projection it was drawn with.</summary>
    public void Draw(RenderRegistry registry, Engine.Rendering.Camera camera, in Matrix4x4 viewProjection)
    {
        var view = new OverlayView(camera.Transform.Position, camera.Transform.Right, camera.Transform.Up);
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        // rlgl multiplies column vectors; the engine's matrices take row vectors.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();

        foreach (var r in registry.Renderers)
        {
            switch (r)
            {
                case LineRenderer line:
                    lines.Draw(line, view);
                    break;
                case TextMesh text:
                    texts.Draw(text);
                    break;
                case ParticleSystem system:
                    particles.Draw(system, view);
                    break;
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.PopMatrix();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The view and projection of the main camera, as the world pass builds them.</summary>
    public static bool ViewProjectionOf(GameEngine engine, out Engine.Rendering.Camera camera, out Matrix4x4 viewProjection)
    {
        camera = RenderRegistry.For(engine).MainCamera!;
        viewProjection = default;
        if (camera is null) return false;
        int width = Math.Max(1, Raylib.GetRenderWidth()), height = Math.Max(1, Raylib.GetRenderHeight());
        float aspect = GameEngine.HasCurrent ? camera.Aspect : (float)width / height;
        viewProjection = camera.ViewMatrix * camera.GetProjectionMatrix(aspect);
        return true;
    }

    public void Dispose() => particles.Dispose();
}

/// <summary>Where the camera stands and which ways its picture's right and up point, for faces turned to it.</summary>
internal readonly record struct OverlayView(Vector3 Position, Vector3 Right, Vector3 Up);

/// <summary>Vertices into rlgl's batch.</summary>
internal static class Immediate
{
    public static void Color(Engine.Rendering.Color c) =>
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
}
