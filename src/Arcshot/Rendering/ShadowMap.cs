using System.Numerics;
using Arcshot.Engine.Rendering;
using Raylib_cs;

namespace Arcshot.Desktop.Rendering;

/// <summary>
/// The sun's depth map: an orthographic view along the light, fitted each frame to the shadow
/// casters that can throw a shadow into the camera's view (up to <see cref="Distance"/> ahead),
/// snapped to whole texels so shadows do not crawl while the camera moves. Casters draw their
/// back faces into it, which keeps lit surfaces free of self-shadowing.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    public const int Size = 1024;
    /// <summary>How far ahead of the camera shadows are drawn, in world units.</summary>
    public const float Distance = 45f;

    const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string DepthFragment = """
        #version 330
        void main() { }
        """;

    readonly Shader depthShader;
    readonly int mvpLocation;
    readonly uint framebuffer;
    readonly uint depthTexture;

    Quaternion lightRotation;
    Matrix4x4 lightView;
    Vector3 frustumMin, frustumMax;
    Vector3 castersMin, castersMax;
    Vector2 windowMin, windowMax;
    bool anyCaster;

    public ShadowMap(Action<string> log)
    {
        depthShader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        mvpLocation = Raylib.GetShaderLocation(depthShader, "mvp");
        framebuffer = Rlgl.LoadFramebuffer();
        depthTexture = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsReady = framebuffer != 0 && depthTexture != 0 && Rlgl.FramebufferComplete(framebuffer)
                  && depthShader.Id != Rlgl.GetShaderIdDefault();
        if (!IsReady) log("WorldRenderer >> Shadows [no depth framebuffer on this machine; the world draws without shadows]");
        else ComparesInSampler = CompareInSampler(depthTexture);
    }

    public bool IsReady { get; }

    /// <summary>
    /// Whether the map's texture compares depths in its sampler with bilinear filtering, so that a
    /// shader reads the 2×2 filtered shadow in one look-up instead of four reads and its own blend.
    /// </summary>
    public bool ComparesInSampler { get; }

    const int GlTexture2D = 0x0DE1, GlTextureMagFilter = 0x2800, GlTextureMinFilter = 0x2801, GlLinear = 0x2601;
    const int GlTextureCompareMode = 0x884C, GlTextureCompareFunc = 0x884D, GlCompareRefToTexture = 0x884E, GlLequal = 0x0203;

    delegate void TexParameteriFn(int target, int name, int value);

    /// <summary>
    /// Turns on depth comparison with linear filtering for a depth texture (raylib's own calls cannot
    /// set the comparison, so OpenGL is asked directly); false, with the texture unchanged, when
    /// OpenGL's library is out of reach.
    /// </summary>
    internal static bool CompareInSampler(uint texture)
    {
        if (!TryGlTexParameteri(out var set)) return false;
        Rlgl.EnableTexture(texture);
        set(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
        set(GlTexture2D, GlTextureCompareFunc, GlLequal);
        set(GlTexture2D, GlTextureMinFilter, GlLinear);
        set(GlTexture2D, GlTextureMagFilter, GlLinear);
        Rlgl.DisableTexture();
        return true;
    }

    static bool TryGlTexParameteri(out TexParameteriFn set)
    {
        set = null!;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (!System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var library)) continue;
            if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(library, "glTexParameteri", out var address)) continue;
            set = System.Runtime.InteropServices.Marshal.GetDelegateForFunctionPointer<TexParameteriFn>(address);
            return true;
        }
        return false;
    }
    public uint DepthTexture => depthTexture;

    /// <summary>World to the light's clip space for this frame (valid after <see cref="Fit"/> returned true).</summary>
    public Matrix4x4 ViewProjection { get; private set; }
    /// <summary>The width of one texel in world units.</summary>
    public float TexelSize { get; private set; }
    /// <summary>The depth bias (in the map's 0..1 depth) that keeps a surface from shadowing itself.</summary>
    public float DepthBias { get; private set; }

    /// <summary>Starts a frame: the light's orientation and the part of the camera's view shadows can fall on.</summary>
    public void Begin(Vector3 lightDirection, ReadOnlySpan<Vector3> viewCorners)
    {
        lightRotation = Arcshot.Engine.Mathematics.Rotation.LookRotation(lightDirection);
        lightView = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(lightRotation));
        frustumMin = new Vector3(float.MaxValue);
        frustumMax = new Vector3(float.MinValue);
        foreach (var c in viewCorners)
        {
            var p = Vector3.Transform(c, lightView);
            frustumMin = Vector3.Min(frustumMin, p);
            frustumMax = Vector3.Max(frustumMax, p);
        }
        anyCaster = false;
        castersMin = new Vector3(float.MaxValue);
        castersMax = new Vector3(float.MinValue);
    }

    /// <summary>Whether a caster with these world bounds can shadow the view; if so it widens the map.</summary>
    public bool Consider(in Bounds world) => Consider(world, out _, out _);

    /// <summary>
    /// Whether a caster with these world bounds can shadow the view; if so it widens the map.
    /// <paramref name="footprintMin"/> and <paramref name="footprintMax"/> are what it covers across the light.
    /// </summary>
    public bool Consider(in Bounds world, out Vector2 footprintMin, out Vector2 footprintMax)
    {
        var b = world.Transform(lightView);
        var min = b.Min;
        var max = b.Max;
        footprintMin = new Vector2(min.X, min.Y);
        footprintMax = new Vector2(max.X, max.Y);
        if (max.X < frustumMin.X || min.X > frustumMax.X || max.Y < frustumMin.Y || min.Y > frustumMax.Y) return false;
        castersMin = Vector3.Min(castersMin, min);
        castersMax = Vector3.Max(castersMax, max);
        anyCaster = true;
        return true;
    }

    /// <summary>
    /// Fixes the light's view for the frame; false when nothing casts a shadow into the view. The
    /// window of the frame before is kept while it still holds this frame's casters with room to
    /// spare and is not too large for them: a figure breathing or a ball rolling inside it leaves the
    /// light's view, and so every other caster's place in the map, as it was.
    /// </summary>
    public bool Fit()
    {
        if (!anyCaster) return Forget();
        var min = Vector3.Max(castersMin, frustumMin);
        var max = Vector3.Min(castersMax, frustumMax);
        if (min.X >= max.X || min.Y >= max.Y) return Forget();
        // A square window whose side moves in steps of 2 units and whose centre moves in whole
        // texels: the same scene point lands on the same texel from frame to frame.
        float side = MathF.Ceiling((MathF.Max(max.X - min.X, max.Y - min.Y) + 1f) / 2f) * 2f;
        if (Holds(side, min, max)) return true;
        float texel = side / Size;
        float cx = MathF.Round((min.X + max.X) * 0.5f / texel) * texel;
        float cy = MathF.Round((min.Y + max.Y) * 0.5f / texel) * texel;
        // Depth in whole units with a unit to spare at each end, so that small moves keep it too.
        float near = MathF.Floor(castersMin.Z) - 1f, far = MathF.Ceiling(castersMax.Z) + 1f;
        var projection = new Matrix4x4(
            2f / side, 0, 0, 0,
            0, 2f / side, 0, 0,
            0, 0, 2f / (far - near), 0,
            -2f * cx / side, -2f * cy / side, -(far + near) / (far - near), 1);
        ViewProjection = lightView * projection;
        fitted = true;
        fittedView = lightView;
        fittedCentre = new Vector2(cx, cy);
        fittedSide = side;
        fittedNear = near;
        fittedFar = far;
        // What the map covers, a few texels wider for the receivers' push along their normals.
        var half = new Vector2(side * 0.5f + 4f * texel);
        windowMin = new Vector2(cx, cy) - half;
        windowMax = new Vector2(cx, cy) + half;
        TexelSize = texel;
        DepthBias = 1.5f * texel / (far - near);
        return true;
    }

    /// <summary>The room a kept window leaves round the casters, in world units, on each side.</summary>
    internal const float KeptMargin = 0.25f;

    bool fitted;
    Matrix4x4 fittedView;
    Vector2 fittedCentre;
    float fittedSide, fittedNear, fittedFar;

    /// <summary>
    /// Whether last frame's window serves this frame: the same light, a side no more than one step
    /// larger than these casters need, their part in view inside it with <see cref="KeptMargin"/> to
    /// spare, and their depths inside its range with half a unit to spare.
    /// </summary>
    bool Holds(float side, Vector3 min, Vector3 max)
    {
        if (!fitted || fittedView != lightView || fittedSide < side || fittedSide > side + 2f) return false;
        float reach = fittedSide * 0.5f - KeptMargin;
        return min.X >= fittedCentre.X - reach && max.X <= fittedCentre.X + reach
            && min.Y >= fittedCentre.Y - reach && max.Y <= fittedCentre.Y + reach
            && castersMin.Z >= fittedNear + 0.5f && castersMax.Z <= fittedFar - 0.5f;
    }

    bool Forget()
    {
        fitted = false;
        return false;
    }

    /// <summary>
    /// Whether a receiver with these world bounds can lie in the map's window (valid after
    /// <see cref="Fit"/> returned true). A surface outside it is lit in full wherever it is, so it draws
    /// without the shadow look-ups and looks the same.
    /// </summary>
    public bool Covers(in Bounds world)
    {
        var b = world.Transform(lightView);
        var min = b.Min;
        var max = b.Max;
        return max.X >= windowMin.X && min.X <= windowMax.X && max.Y >= windowMin.Y && min.Y <= windowMax.Y;
    }

    /// <summary>
    /// The texels of the map a footprint across the light covers (valid after <see cref="Fit"/>),
    /// <paramref name="grow"/> texels wider on each side and cut to the map; origin bottom-left.
    /// </summary>
    public WorldRenderer.PixelRect TexelsOf(Vector2 footprintMin, Vector2 footprintMax, int grow)
    {
        var origin = fittedCentre - new Vector2(fittedSide * 0.5f);
        var lo = (footprintMin - origin) / TexelSize;
        var hi = (footprintMax - origin) / TexelSize;
        // Far outside the map a footprint is huge: clamp before converting.
        lo = Vector2.Clamp(lo, new Vector2(-Size), new Vector2(2 * Size));
        hi = Vector2.Clamp(hi, new Vector2(-Size), new Vector2(2 * Size));
        var r = new WorldRenderer.PixelRect(
            Math.Max(0, (int)MathF.Floor(lo.X) - grow), Math.Max(0, (int)MathF.Floor(lo.Y) - grow),
            Math.Min(Size, (int)MathF.Ceiling(hi.X) + grow), Math.Min(Size, (int)MathF.Ceiling(hi.Y) + grow));
        return r.IsEmpty ? default : r;
    }

    /// <summary>Binds the map as the target and clears it.</summary>
    public void BeginPass()
    {
        Bind();
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// Binds the map as the target for redrawing parts of it: each part is cleared with
    /// <see cref="ClearPart"/> and drawn again, the rest keeps what it holds.
    /// </summary>
    public void BeginPartialPass()
    {
        Bind();
        Rlgl.EnableScissorTest();
    }

    /// <summary>Clears a part of the map (see <see cref="BeginPartialPass"/>); the draws that follow land only in it.</summary>
    public void ClearPart(WorldRenderer.PixelRect texels)
    {
        WorldRenderer.Scissor(texels);
        Rlgl.ClearScreenBuffers();
    }

    void Bind()
    {
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableShader(depthShader.Id);
        // Back faces (as the engine winds them) only: raylib's "back" is the engine's front.
        Rlgl.SetCullFace(1);
    }

    public void Draw(GpuMesh mesh, int indexStart, int indexCount, in Matrix4x4 model, bool mirrored)
    {
        LitShader.Set(mvpLocation, model * ViewProjection);
        if (mirrored) Rlgl.SetCullFace(0);
        if (Rlgl.EnableVertexArray(mesh.VaoId)) Rlgl.DrawVertexArrayElements(indexStart, indexCount, null);
        if (mirrored) Rlgl.SetCullFace(1);
    }

    public void EndPass()
    {
        Rlgl.DisableScissorTest();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
    }

    public void Dispose()
    {
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer); // also frees the attached depth texture
        Raylib.UnloadShader(depthShader);
    }
}
