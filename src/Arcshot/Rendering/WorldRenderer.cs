using System.Numerics;
using Arcshot.Engine.Rendering;
using Raylib_cs;
using Camera = Arcshot.Engine.Rendering.Camera;
using EColor = Arcshot.Engine.Rendering.Color;
using EngineMaterial = Arcshot.Engine.Rendering.Material;
using EngineMesh = Arcshot.Engine.Rendering.Mesh;
using EngineTexture = Arcshot.Engine.Rendering.Texture;
using GameEngine = Arcshot.Engine.Engine;
using RColor = Raylib_cs.Color;

namespace Arcshot.Desktop.Rendering;

/// <summary>
/// Draws the 3D objects of the loaded scenes through the main camera: mesh renderers (each sub-mesh
/// with its material), skinned mesh renderers (baked on the CPU each frame), and sprites, lit by the
/// first directional light (or a default sun) with a shadow map, ambient light and fog from the
/// engine's <see cref="RenderSettings"/>. Opaque surfaces draw first; see-through ones and sprites
/// follow in sorting order, farthest first.
/// <para>
/// <b>Space.</b> The engine's world is left-handed (+Z forward) and OpenGL's is right-handed. The
/// engine's own view and projection matrices already map the world to clip space with x to the right
/// and y up, which mirrors the depth axis relative to OpenGL's usual set-up; the one thing that
/// changes is the winding seen on screen: the engine's fronts arrive clockwise, so the renderer culls
/// OpenGL's "front" faces (and the other side for a mirrored transform).
/// </para>
/// Allocates nothing per frame once every mesh and texture in view has been uploaded.
/// </summary>
internal sealed unsafe partial class WorldRenderer : IDisposable
{
    /// <summary>The sun when the scene has no directional light: high, from behind the camera's left.</summary>
    public static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.42f, -0.78f, 0.46f));
    static readonly EColor DefaultSunColor = new(1f, 0.96f, 0.9f);
    /// <summary>Maps the engine's uvs (v up) to OpenGL's texture rows (row 0 at the top).</summary>
    static readonly Vector4 WholeTexture = new(0f, 1f, 1f, -1f);
    const int ForgetAfterFrames = 600;
    const int CullEngineBacks = 0;  // raylib's RL_CULL_FACE_FRONT: OpenGL's counter-clockwise fronts are the engine's backs
    const int CullEngineFronts = 1; // RL_CULL_FACE_BACK

    static readonly Comparison<OrderedDraw> BackToFront = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : b.Distance.CompareTo(a.Distance);

    readonly TextureCache textures;
    readonly Action<string> log;
    readonly EngineMaterial fallbackMaterial = new("Default");
    readonly Dictionary<EngineMesh, GpuMesh> meshes = new(128);
    readonly Dictionary<SkinnedMeshRenderer, SkinnedEntry> skinned = new(8);
    readonly HashSet<EngineMesh> refused = new();
    readonly Vector3[] viewCorners = new Vector3[8];
    OrderedDraw[] ordered = new OrderedDraw[64];
    int orderedCount;
    CasterDraw[] casters = new CasterDraw[256];
    int casterCount;

    LitShader? shaders;
    LitShader.Program? program;
    ShadowMap? shadowMap;
    GpuMesh? quad;
    EngineMesh? quadSource;
    bool loaded;
    long frame;

    // State of the frame being drawn.
    Frustum frustum;
    Vector3 cameraPosition;
    bool shadowsOn;
    uint boundTexture;
    int cullFace;
    Vector4 uvRect;
    Matrix4x4 viewProjection, model, normalMatrix;
    int placed;
    Vector3 toSun, sunLight, ambient, fogColor;
    Vector4 fog;
    bool fogOn;

    sealed class SkinnedEntry
    {
        public readonly EngineMesh Baked = new("Baked skin");
        public readonly GpuMesh Gpu = new();
        public long LastUsedFrame;
        // What the bake was made from: the source mesh and its version, the object's placement and each bone's skinning matrix.
        public EngineMesh? Source;
        public int SourceVersion = -1;
        public Matrix4x4 MeshToWorld;
        public Matrix4x4[] Pose = [];
        public Matrix4x4[] Next = [];
        /// <summary>The baked vertices as the sun's map last drew them (see WorldRenderer.Shadows.cs).</summary>
        public Vector3[] Shadowed = [];

        /// <summary>Whether the figure stands exactly as it was last baked; if not, <see cref="Next"/> holds its pose now.</summary>
        public bool IsStill(SkinnedMeshRenderer r, EngineMesh source)
        {
            int bones = r.BoneCount;
            if (Next.Length != bones)
            {
                Next = new Matrix4x4[bones];
                Pose = new Matrix4x4[bones];
                SourceVersion = -1; // a new skeleton: bake
            }
            r.GetSkinningMatrices(Next);
            var meshToWorld = r.Transform.LocalToWorldMatrix;
            bool still = ReferenceEquals(Source, source) && SourceVersion == source.Version && MeshToWorld == meshToWorld
                         && Next.AsSpan().SequenceEqual(Pose);
            MeshToWorld = meshToWorld;
            return still;
        }

        public void Remember(EngineMesh source)
        {
            Source = source;
            SourceVersion = source.Version;
            (Pose, Next) = (Next, Pose);
        }
    }

    enum DrawKind : byte { Mesh, Skinned, Sprite }

    struct OrderedDraw
    {
        public Renderer Renderer;
        public DrawKind Kind;
        public int SubMesh;
        public int Order;
        public float Distance;
    }

    struct CasterDraw
    {
        public GpuMesh Gpu;
        public EngineMesh Mesh;
        public Renderer Renderer;
        public Matrix4x4 Model;
        public bool Mirrored;
        public uint Opaque;
        // What the mesh was made from and its version: the mesh itself, or a posed figure's source mesh.
        public EngineMesh? Source;
        public int SourceVersion;
        public Vector2 FootprintMin, FootprintMax; // across the light
        public bool Moved; // further than the map lets pass since it was drawn
        public SkinnedEntry? Skin; // a posed figure's bake
    }

    public WorldRenderer(TextureCache textures, Action<string> log)
    {
        this.textures = textures;
        this.log = log;
    }

    /// <summary>Whether the last frame drew its sun's shadows from the shadow map.</summary>
    public bool ShadowsDrawn => shadowsOn;

    /// <summary>How many times a skinned mesh has been baked (posed on the CPU and sent up) so far.</summary>
    internal int SkinsBaked { get; private set; }

    public void Draw(GameEngine engine)
    {
        frame++;
        var registry = RenderRegistry.For(engine);
        var settings = registry.Settings;
        var camera = registry.MainCamera;
        Rlgl.DrawRenderBatchActive();
        Clear(camera, settings);
        shadowsOn = false;
        if (camera is null) return;
        if (!loaded) Load();

        int width = Math.Max(1, Raylib.GetRenderWidth()), height = Math.Max(1, Raylib.GetRenderHeight());
        float aspect = GameEngine.HasCurrent ? camera.Aspect : (float)width / height;
        var view = camera.ViewMatrix;
        var viewProjection = view * camera.GetProjectionMatrix(aspect);
        frustum = Frustum.From(viewProjection);
        cameraPosition = camera.Transform.Position;

        BakeSkins(registry);
        FindSun(registry, out var sunDirection, out var sunColor, out bool sunShadows);
        this.sunDirection = sunDirection;
        screen = new PixelRect(0, 0, width, height);
        reach = default;
        casterBoundsCount = 0;
        if (sunShadows && shadowMap is { IsReady: true })
            shadowsOn = DrawShadowMap(registry, camera, aspect, sunDirection);

        Rlgl.Viewport(0, 0, width, height);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        cullFace = CullEngineBacks;
        Rlgl.SetCullFace(cullFace);

        // The per-frame values each program takes on its first use this frame.
        this.viewProjection = viewProjection;
        toSun = -sunDirection;
        sunLight = new Vector3(sunColor.R, sunColor.G, sunColor.B);
        ambient = new Vector3(settings.AmbientLight.R, settings.AmbientLight.G, settings.AmbientLight.B);
        float fogSpan = MathF.Max(settings.FogEnd - settings.FogStart, 1e-3f);
        fog = new Vector4(settings.FogStart, 1f / fogSpan, 0f, 0f);
        fogOn = settings.Fog;
        fogColor = new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B);
        if (shadowsOn)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadowMap!.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        program = null;
        boundTexture = 0;
        uvRect = WholeTexture;

        orderedCount = 0;
        DrawMeshRenderersNearFirst(registry);
        foreach (var r in registry.SkinnedMeshRenderers) DrawSkin(r);
        foreach (var r in registry.SpriteRenderers) QueueSprite(r);
        DrawOrdered();

        Rlgl.DisableVertexArray();
        if (shadowsOn)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        program = null;
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullEngineFronts);

        if (frame % ForgetAfterFrames == 0) ForgetUnused();
    }

    // ---- Setting up ----

    void Load()
    {
        loaded = true;
        shadowMap = new ShadowMap(log);
        shaders = new LitShader(log, shadowMap.ComparesInSampler);
        quadSource = Meshes.Quad(1f, 1f);
        quad = new GpuMesh();
        quad.Sync(quadSource, dynamic: false);
    }

    static void Clear(Camera? camera, RenderSettings settings)
    {
        switch (camera?.ClearFlags ?? CameraClearFlags.Sky)
        {
            case CameraClearFlags.Sky:
                Raylib.ClearBackground(ToRaylib(settings.SkyColor));
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRaylib(camera!.BackgroundColor));
                break;
            case CameraClearFlags.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));

    static void FindSun(RenderRegistry registry, out Vector3 direction, out EColor color, out bool shadows)
    {
        foreach (var light in registry.Lights)
        {
            if (light.Type != LightType.Directional) continue;
            var d = light.Direction;
            direction = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : DefaultSunDirection;
            var c = light.Color;
            color = new EColor(c.R * light.Intensity, c.G * light.Intensity, c.B * light.Intensity);
            shadows = light.Shadows;
            return;
        }
        direction = DefaultSunDirection;
        color = DefaultSunColor;
        shadows = true;
    }

    // ---- Meshes on the GPU ----

    GpuMesh? GpuFor(EngineMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            if (!CanDraw(mesh)) return null;
            gpu = new GpuMesh();
            meshes.Add(mesh, gpu);
        }
        if (gpu.Version != mesh.Version && !CanDraw(mesh)) return null;
        gpu.Sync(mesh, dynamic: false);
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    bool CanDraw(EngineMesh mesh)
    {
        if (mesh.IndexCount == 0 || mesh.SubMeshCount == 0) return false;
        if (GpuMesh.Fits(mesh)) return true;
        if (refused.Add(mesh))
            log($"WorldRenderer >> Mesh [{mesh.Name} has {mesh.VertexCount} vertices, more than the {GpuMesh.MaxVertices} one draw can index; it is not drawn]");
        return false;
    }

    void BakeSkins(RenderRegistry registry)
    {
        foreach (var r in registry.SkinnedMeshRenderers)
        {
            if (r.SharedMesh is not { } source || !CanDraw(source)) continue;
            if (!skinned.TryGetValue(r, out var entry))
            {
                entry = new SkinnedEntry();
                skinned.Add(r, entry);
            }
            entry.LastUsedFrame = frame;
            // A figure that stands still keeps last frame's bake: no skinning, no upload, and its
            // shadow in the sun's map stays as drawn.
            if (entry.IsStill(r, source)) continue;
            r.BakeMesh(entry.Baked);
            entry.Gpu.SyncPositionsAndNormals(entry.Baked);
            if (entry.Shadowed.Length < entry.Baked.VertexCount) entry.Shadowed = new Vector3[entry.Baked.VertexCount]; // with the bake's own arrays
            entry.Remember(source);
            SkinsBaked++;
        }
    }

    SkinnedEntry? BakedFor(SkinnedMeshRenderer r) =>
        skinned.TryGetValue(r, out var e) && e.LastUsedFrame == frame && e.Baked.IndexCount > 0 ? e : null;

    void ForgetUnused()
    {
        foreach (var (mesh, gpu) in meshes)
        {
            if (frame - gpu.LastUsedFrame <= ForgetAfterFrames) continue;
            gpu.Dispose();
            meshes.Remove(mesh);
        }
        foreach (var (r, entry) in skinned)
        {
            if (frame - entry.LastUsedFrame <= ForgetAfterFrames) continue;
            entry.Gpu.Dispose();
            skinned.Remove(r);
        }
        refused.Clear();
    }

    EngineMaterial MaterialOf(Renderer r, int subMesh) =>
        (subMesh < r.MaterialCount ? r.GetSharedMaterial(subMesh) : null) ?? fallbackMaterial;

    // ---- Drawing ----

    // The visible mesh renderers of this frame with their sort keys, placement and bounds (kept between frames).
    (float Key, MeshRenderer Renderer, Matrix4x4 Model, Bounds Bounds)[] nearFirst = new (float, MeshRenderer, Matrix4x4, Bounds)[64];

    /// <summary>
    /// The opaque meshes nearest first, by the distance from the camera to their bounds, and those
    /// whose bounds hold the camera (the sky, the arena's shell) last: a pixel already covered fails
    /// the depth test before its shading, which on a software rasteriser is most of a pixel's cost.
    /// Drawn in the registry's order the sky alone took about 1.8 ms of a round's frame here.
    /// </summary>
    void DrawMeshRenderersNearFirst(RenderRegistry registry)
    {
        int n = 0;
        receiversBottom = float.MaxValue;
        foreach (var r in registry.MeshRenderers)
        {
            if (r.SharedMesh is not { } mesh) continue;
            var model = r.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transform(model);
            if (!frustum.Intersects(bounds)) continue;
            if (r.ReceiveShadows) receiversBottom = MathF.Min(receiversBottom, bounds.Min.Y);
            var gap = Vector3.Max(Vector3.Abs(cameraPosition - bounds.Center) - bounds.Extents, Vector3.Zero);
            float key = gap == Vector3.Zero ? float.MaxValue : gap.LengthSquared();
            if (n == nearFirst.Length) Array.Resize(ref nearFirst, n * 2);
            // Insertion in order: a few dozen meshes, mostly in last frame's order; equal keys keep the registry's.
            int at = n++;
            while (at > 0 && nearFirst[at - 1].Key > key) { nearFirst[at] = nearFirst[at - 1]; at--; }
            nearFirst[at] = (key, r, model, bounds);
        }
        if (shadowsOn)
        {
            foreach (var r in registry.SkinnedMeshRenderers)
                if (r.ReceiveShadows && BakedFor(r) is { } e) receiversBottom = MathF.Min(receiversBottom, e.Baked.Bounds.Min.Y);
            reach = Reach(casterBounds.AsSpan(0, casterBoundsCount), sunDirection, receiversBottom, shadowMap!.TexelSize * 4f, viewProjection, screen.X1, screen.Y1);
        }
        for (int i = 0; i < n; i++)
        {
            ref var e = ref nearFirst[i];
            if (GpuFor(e.Renderer.SharedMesh!) is { } gpu) DrawSubMeshes(gpu, e.Renderer.SharedMesh!, e.Renderer, DrawKind.Mesh, e.Model, e.Bounds);
            e.Renderer = null!; // hold no renderer past the frame
        }
    }

    void DrawSkin(SkinnedMeshRenderer r)
    {
        if (BakedFor(r) is not { } e) return;
        var bounds = e.Baked.Bounds;
        if (!frustum.Intersects(bounds)) return;
        DrawSubMeshes(e.Gpu, e.Baked, r, DrawKind.Skinned, Matrix4x4.Identity, bounds);
    }

    /// <summary>Draws the opaque sub-meshes now and queues the see-through ones.</summary>
    void DrawSubMeshes(GpuMesh gpu, EngineMesh mesh, Renderer r, DrawKind kind, in Matrix4x4 model, in Bounds bounds)
    {
        if (!Matrix4x4.Invert(model, out var inverse)) return;
        bool placed = false;
        var centre = bounds.Center;
        // A receiver wholly outside the shadow map's window takes no shadow anywhere: it skips the look-ups;
        // one partly outside the shadows' reach on screen takes them only inside it.
        bool shadowed = r.ReceiveShadows && shadowsOn && shadowMap!.Covers(bounds);
        PixelRect inside = default;
        int bandCount = 0;
        var split = shadowed ? SplitFor(bounds, out inside, out bandCount) : ShadowSplit.None;
        if (split == ShadowSplit.None) shadowed = false;
        var subs = mesh.SubMeshes;
        for (int k = 0; k < subs.Length; k++)
        {
            var material = MaterialOf(r, k);
            if (material.Transparent)
            {
                Queue(r, kind, k, centre);
                continue;
            }
            if (!placed)
            {
                Place(model, inverse);
                placed = true;
            }
            if (split != ShadowSplit.Part || !material.Lit)
            {
                DrawRun(gpu, subs[k], material.Color, material.Texture, material.Lit, material.Glossiness, shadowed);
                continue;
            }
            Rlgl.EnableScissorTest();
            Scissor(inside);
            DrawRun(gpu, subs[k], material.Color, material.Texture, lit: true, material.Glossiness, receiveShadows: true);
            for (int b = 0; b < bandCount; b++)
            {
                Scissor(bands[b]);
                DrawRun(gpu, subs[k], material.Color, material.Texture, lit: true, material.Glossiness, receiveShadows: false);
            }
            Rlgl.DisableScissorTest();
        }
    }

    /// <summary>Sets the model matrix for the draws that follow (programs pick it up as they are used).</summary>
    void Place(in Matrix4x4 model, in Matrix4x4 inverse)
    {
        this.model = model;
        // The normal matrix is the inverse transposed; transposing for GLSL's column order undoes the transpose.
        normalMatrix = inverse;
        placed++;
        SetCull(model.GetDeterminant() < 0f ? CullEngineFronts : CullEngineBacks);
    }

    void DrawRun(GpuMesh gpu, SubMesh run, EColor color, EngineTexture? texture, bool lit, float glossiness, bool receiveShadows)
    {
        if (run.IndexCount == 0) return;
        var kind = !lit ? SurfaceKind.Unlit : receiveShadows && shadowsOn ? SurfaceKind.LitShadowed : SurfaceKind.Lit;
        var p = Use(kind, textured: texture is not null);
        if (p.Placed != placed)
        {
            LitShader.Set(p.Model, model);
            LitShader.SetColumnMajor(p.Normal, normalMatrix);
            p.Placed = placed;
        }
        if (p.Uv != uvRect)
        {
            LitShader.Set(p.UvRect, uvRect);
            p.Uv = uvRect;
        }
        LitShader.Set(p.ColDiffuse, new Vector4(color.R, color.G, color.B, color.A));
        if (lit)
        {
            float gloss = Math.Clamp(glossiness, 0f, 1f);
            LitShader.Set(p.Surface, new Vector4(1f, gloss, 0f, MathF.Pow(2f, 3f + 7f * gloss)));
        }
        BindTexture(texture, blendLevels: lit);
        if (Rlgl.EnableVertexArray(gpu.VaoId)) Rlgl.DrawVertexArrayElements(run.IndexStart, run.IndexCount, null);
    }

    /// <summary>
    /// Makes a program current, giving it this frame's light, fog and camera on its first use in the
    /// frame. A surface without a picture takes the program that reads none: a texture fetch, even of
    /// raylib's 1×1 white, is a good part of an unlit pixel's cost on a software rasteriser.
    /// </summary>
    LitShader.Program Use(SurfaceKind kind, bool textured)
    {
        var p = shaders!.Get(kind, fogOn, textured);
        if (p == program) return p;
        Rlgl.EnableShader(p.Id);
        program = p;
        if (p.Frame == frame) return p;
        p.Frame = frame;
        LitShader.Set(p.ViewProj, viewProjection);
        LitShader.Set(p.ViewPos, cameraPosition);
        LitShader.Set(p.Fog, fog);
        LitShader.Set(p.FogColor, fogColor);
        LitShader.Set(p.Texture0, 0);
        if (kind == SurfaceKind.Unlit) return p;
        LitShader.Set(p.ToSun, toSun);
        LitShader.Set(p.SunColor, sunLight);
        LitShader.Set(p.Ambient, ambient);
        if (kind != SurfaceKind.LitShadowed) return p;
        var map = shadowMap!;
        LitShader.Set(p.ShadowMap, 1);
        LitShader.Set(p.LightViewProj, map.ViewProjection);
        LitShader.Set(p.ShadowOffset, map.TexelSize * 1.5f);
        LitShader.Set(p.Shadow, new Vector4(1f, ShadowMap.Size, map.DepthBias, 1f / ShadowMap.Size));
        return p;
    }

    /// <param name="blendLevels">
    /// Blend between mipmap levels: for lit surfaces, the floor above all, whose lines would show a
    /// step where one level gives way to the next; the unlit background (stands, banners, sky) reads
    /// one level, which a software rasteriser samples in half the time.
    /// </param>
    void BindTexture(EngineTexture? texture, bool blendLevels)
    {
        uint id = Rlgl.GetTextureIdDefault();
        if (texture is not null)
        {
            int uploads = textures.Uploads;
            id = textures.Get(texture, blendLevels).Id;
            if (textures.Uploads != uploads) boundTexture = 0; // the upload unbound unit 0
        }
        if (id == boundTexture) return;
        Rlgl.EnableTexture(id);
        boundTexture = id;
    }

    void SetCull(int face)
    {
        if (face == cullFace) return;
        Rlgl.SetCullFace(face);
        cullFace = face;
    }

    public void Dispose()
    {
        foreach (var gpu in meshes.Values) gpu.Dispose();
        meshes.Clear();
        foreach (var e in skinned.Values) e.Gpu.Dispose();
        skinned.Clear();
        quad?.Dispose();
        shadowMap?.Dispose();
        shaders?.Dispose();
        quad = null;
        shadowMap = null;
        drawnCasterCount = -1;
        shaders = null;
        program = null;
        loaded = false;
    }
}
