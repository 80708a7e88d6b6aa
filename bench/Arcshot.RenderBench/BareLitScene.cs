/*
 * Turns the scene into a fixed list of draw records in the constructor and replays that list on
 * each Draw call. The constructor reads camera, light and settings, has DrawShadowMap render the
 * sun's depth, then culls, sorts and stores records whose integers index the programs, materials
 * and meshes lists. DrawShadowMap must come before the first ProgramFor call, because it finds the
 * flag that goes into the shader text, and before receivers are classed, because it sets the
 * shadow window. Construction, Draw and Dispose need raylib's window and GL context; Dispose
 * releases what the constructor loaded.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Arcshot.Engine.Rendering;
using Raylib_cs;
using EColor = Arcshot.Engine.Rendering.Color;
using EMesh = Arcshot.Engine.Rendering.Mesh;
using RMaterial = Raylib_cs.Material;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Arcshot.RenderBench;

/// <summary>
/// The game scene's 3D view as a hand-written raylib program would draw it, for a still camera: the
/// meshes in view taken once from the scene, uploaded by raylib, each with a raylib material on the
/// world's own GLSL programs (unlit, lit, lit with the sun's shadow map, with fog where the scene has
/// it) and drawn with <c>DrawMesh</c>; the sun's shadow map drawn once into a depth framebuffer of its
/// own (nothing in it moves), fitted to the casters the way the game fits it; the light, ambient and
/// fog uniforms set each frame with <c>SetShaderValue</c>; a receiver takes its shadow look-ups only
/// inside the screen rectangle the casters' shadows can reach, as in the game (the rectangle is worked
/// out with the game's own helper, a few lines of arithmetic). Opaque meshes nearest first (what is
/// covered fails the depth test before shading), the see-through ones after them farthest first.
/// Only the game's shader text and the scene's data are borrowed; none of the game's drawing code runs.
/// </summary>
internal sealed unsafe class BareLitScene : IDisposable
{
    /// <summary>
    /// Edge of the square depth texture in texels. The viewport, the world size of a texel and the
    /// shadow uniform are derived from it, so it can be changed here alone.
    /// </summary>
    const int ShadowSize = 1024;
    /// <summary>
    /// Caps how far from the camera the shadow fit looks: a far plane at 200 is cut to 45 in
    /// DrawShadowMap, which keeps texels small.
    /// </summary>
    const float ShadowDistance = 45f;
    static readonly Vector4 WholeTexture = new(0f, 1f, 1f, -1f);
    /// <summary>
    /// Set by DrawShadowMap from the depth texture and read by ProgramFor when it builds the shader
    /// text, so a program made earlier would be compiled with the wrong value. It stays false when
    /// no map is made.
    /// </summary>
    bool shadowCompare;

    /// <summary>
    /// The attribute name matters: raylib binds vertexPosition to the slot where UploadMesh puts
    /// positions, so the uploaded vertex arrays work with this program unchanged.
    /// </summary>
    const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
    /// <summary>
    /// Empty because the framebuffer has a depth attachment and no colour; the depth is written
    /// without any fragment output.
    /// </summary>
    const string DepthFragment = """
        #version 330
        void main() { }
        """;

    /// <summary>
    /// A compiled shader variant with its uniform locations looked up once. Lit and Shadowed tell
    /// Draw which groups of uniforms the variant takes.
    /// </summary>
    sealed class Program
    {
        public Shader Shader;
        public int ViewProj, ViewPos, Fog, FogColor, ToSun, SunColor, Ambient, LightViewProj, ShadowOffset, Shadow, ShadowMap, UvRect, Surface;
        public bool Lit, Shadowed;
    }

    /// <param name="Scissor">The part of the window it draws in, when a receiver takes its shadow look-ups in part of it only.</param>
    readonly record struct Item(int Mesh, int Material, Matrix4x4 Transform, int Cull, int Program, Vector4 Surface, bool Blend, Arcshot.Engine.Transform? Placed,
        Arcshot.Desktop.Rendering.WorldRenderer.PixelRect? Scissor = null);

    readonly List<Program> programs = new();
    /// <summary>
    /// Maps the variant number worked out in ProgramFor to an index in programs. The list only
    /// grows, so indexes held by draw records stay valid.
    /// </summary>
    readonly Dictionary<int, int> programByVariant = new();
    readonly List<RMesh> meshes = new();
    readonly List<RMaterial> materials = new();
    readonly List<Texture2D> textures = new();
    readonly List<Item> draws = new();
    /// <summary>
    /// World bounds of the casters DrawShadowMap accepted, kept so the constructor can work out
    /// where on screen their shadows reach.
    /// </summary>
    readonly List<Bounds> casterBounds = new();
    readonly RColor sky;
    readonly Matrix4x4 viewProjection;
    readonly Vector3 cameraPosition, toSun, sunColor, ambient, fogColor;
    readonly Vector4 fog;
    readonly bool fogOn;
    Matrix4x4 lightViewProjection;
    /// <summary>
    /// texelSize is the width of one shadow texel in world units; depthBias is a share of the map's
    /// depth range. DrawShadowMap sets both and Draw passes them on.
    /// </summary>
    float texelSize, depthBias;
    uint shadowFramebuffer, shadowDepth;
    bool shadowsOn;

    /// <summary>
    /// Does the one-time work, from reading the scene to uploading and sorting. It throws when the
    /// registry has no main camera, before anything is uploaded.
    /// </summary>
    public BareLitScene(Arcshot.Engine.Engine engine, int width, int height)
    {
        var registry = RenderRegistry.For(engine);
        var settings = registry.Settings;
        var camera = registry.MainCamera ?? throw new InvalidOperationException("the game scene has no camera");
        float aspect = Arcshot.Engine.Engine.HasCurrent ? camera.Aspect : (float)width / height;
        // The engine multiplies row vectors, so view comes before projection; the product is
        // transposed wherever it is handed to raylib.
        viewProjection = camera.ViewMatrix * camera.GetProjectionMatrix(aspect);
        cameraPosition = camera.Transform.Position;
        sky = ToRaylib(camera.ClearFlags == CameraClearFlags.SolidColor ? camera.BackgroundColor : settings.SkyColor);

        // Stands in when the scene has no directional light. If such a light exists but its
        // direction is nearly zero, this direction is kept while the light's colour and shadow
        // setting are still taken.
        var sunDirection = Vector3.Normalize(new Vector3(0.42f, -0.78f, 0.46f));
        var sun = new EColor(1f, 0.96f, 0.9f);
        bool sunShadows = true;
        // The first directional light in registry order is the sun; the loop stops there and later
        // ones have no effect.
        foreach (var light in registry.Lights)
        {
            if (light.Type != LightType.Directional) continue;
            // The length test comes first because normalising a zero vector gives NaN, which would
            // spread into the light matrix and the uniforms.
            if (light.Direction.LengthSquared() > 1e-12f) sunDirection = Vector3.Normalize(light.Direction);
            sun = new EColor(light.Color.R * light.Intensity, light.Color.G * light.Intensity, light.Color.B * light.Intensity);
            sunShadows = light.Shadows;
            break;
        }
        toSun = -sunDirection;
        sunColor = new Vector3(sun.R, sun.G, sun.B);
        ambient = new Vector3(settings.AmbientLight.R, settings.AmbientLight.G, settings.AmbientLight.B);
        // The second component is one over the fog's length, which saves a division in the shader:
        // start 20 and end 60 give 0.025. The floor of 0.001 keeps equal or reversed distances
        // from giving infinity or a negative factor.
        fog = new Vector4(settings.FogStart, 1f / MathF.Max(settings.FogEnd - settings.FogStart, 1e-3f), 0f, 0f);
        fogOn = settings.Fog;
        fogColor = new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B);

        // Everything drawable, as (mesh, renderer, model) with world bounds: mesh renderers, and skins baked once.
        var items = new List<(EMesh Mesh, Renderer Renderer, Matrix4x4 Model, Bounds Bounds)>();
        // Meshes above 65,536 vertices are left out, because Upload stores indices as 16-bit
        // values and a larger index would wrap round to another vertex.
        foreach (var r in registry.MeshRenderers)
            if (r.SharedMesh is { IndexCount: > 0 } mesh && mesh.VertexCount <= ushort.MaxValue + 1)
            {
                var model = r.Transform.LocalToWorldMatrix;
                items.Add((mesh, r, model, mesh.Bounds.Transform(model)));
            }
        // The baked vertices are already in world space, hence the identity matrix. It also means
        // these items hold the pose of this moment, since Draw re-reads transforms for mesh
        // renderers only.
        foreach (var r in registry.SkinnedMeshRenderers)
        {
            if (r.SharedMesh is null) continue;
            var baked = new EMesh("Baked skin");
            r.BakeMesh(baked); // in world space
            if (baked.IndexCount > 0) items.Add((baked, r, Matrix4x4.Identity, baked.Bounds));
        }

        // One raylib mesh per part (DrawMesh draws a whole mesh): the vertices, and that part's triangles.
        var uploaded = new Dictionary<(EMesh, int), int>();
        // Uploads a part on first request and returns its index in meshes. DrawShadowMap gets this
        // same function, so a part that both casts and is seen is uploaded once.
        int MeshIndex(EMesh mesh, int part)
        {
            if (uploaded.TryGetValue((mesh, part), out int i)) return i;
            meshes.Add(Upload(mesh, mesh.SubMeshes[part]));
            uploaded.Add((mesh, part), meshes.Count - 1);
            return meshes.Count - 1;
        }

        // Has to stay ahead of the loop below: it fills casterBounds, texelSize, the shadow window
        // and shadowCompare, which the choice of program and the screen split depend on.
        if (sunShadows) shadowsOn = DrawShadowMap(camera, aspect, sunDirection, items, MeshIndex);

        // The opaque meshes in view nearest first by the gap from the camera to their bounds, those
        // holding the camera (the sky) last; equal keys keep the scene's order.
        var planes = FrustumPlanes(viewProjection);
        var inView = new List<(float Key, int Index)>();
        for (int i = 0; i < items.Count; i++)
        {
            if (!Intersects(planes, items[i].Bounds)) continue;
            var b = items[i].Bounds;
            // Per axis, the distance from the camera to the box, or zero where the camera lies
            // within its span. A camera 10 units along X from the centre of a box with extents 2
            // gets (8, 0, 0) and the key 64; inside the box the gap is zero and the key becomes
            // float.MaxValue.
            var gap = Vector3.Max(Vector3.Abs(cameraPosition - b.Center) - b.Extents, Vector3.Zero);
            inView.Add((gap == Vector3.Zero ? float.MaxValue : gap.LengthSquared(), i));
        }
        var nearFirst = inView.OrderBy(e => e.Key).ToList(); // a stable sort
        // As the game does: receivers take the shadow look-ups only where the casters' shadows can reach on screen.
        var reach = default(Arcshot.Desktop.Rendering.WorldRenderer.PixelRect);
        if (shadowsOn)
        {
            // Lowest world height among the shadow receivers in view, passed to Reach with the
            // casters' bounds. It keeps its starting value when nothing in view receives shadows.
            float bottom = float.MaxValue;
            foreach (var (_, index) in nearFirst)
                if (items[index].Renderer.ReceiveShadows) bottom = MathF.Min(bottom, items[index].Bounds.Min.Y);
            reach = Arcshot.Desktop.Rendering.WorldRenderer.Reach(CollectionsMarshal.AsSpan(casterBounds), sunDirection, bottom, texelSize * 4f, viewProjection, width, height);
        }
        // Scratch space filled again by each Split call. The count that comes back says how many
        // entries hold for this part, and they are copied into draw records before the next call.
        var bands = new Arcshot.Desktop.Rendering.WorldRenderer.PixelRect[4];
        // Parts with the same program, colour and texture share one raylib material. What differs
        // between them, such as gloss, travels in the draw record instead.
        var byLook = new Dictionary<(int, EColor, Arcshot.Engine.Rendering.Texture?), int>();
        var blended = new List<(int Order, float Distance, Item Draw)>();
        foreach (var (_, index) in nearFirst)
        {
            var (mesh, r, model, bounds) = items[index];
            var subs = mesh.SubMeshes;
            for (int k = 0; k < subs.Length; k++)
            {
                if (subs[k].IndexCount == 0) continue;
                int gpu = MeshIndex(mesh, k);
                // A part without a material slot, or with an empty one, is drawn with a plain
                // default material rather than skipped.
                var m = (k < r.MaterialCount ? r.GetSharedMaterial(k) : null) ?? new Arcshot.Engine.Rendering.Material("Default");
                // As the game does: a receiver outside the shadow map's window takes no look-ups.
                int kind = !m.Lit ? 0 : r.ReceiveShadows && shadowsOn && InShadowWindow(bounds) ? 2 : 1;
                // Builds the record for one draw of this part. Its kind parameter hides the outer
                // one on purpose of the split below, where the same part is drawn both with
                // look-ups (2) and without (1).
                Item Draw(int kind, Arcshot.Desktop.Rendering.WorldRenderer.PixelRect? scissor = null)
                {
                    int program = ProgramFor(kind, m.Texture is not null);
                    var look = (program, m.Color, m.Texture);
                    if (!byLook.TryGetValue(look, out int material))
                    {
                        material = materials.Count;
                        materials.Add(MaterialFor(programs[program].Shader, m.Color, m.Texture, programs[program].Lit));
                        byLook.Add(look, material);
                    }
                    // Gloss also sets the fourth surface component, 2^(3 + 7 × gloss): 8 at gloss
                    // 0, about 90 at 0.5 and 1024 at 1. The clamp holds it in that range. The
                    // record's cull side flips for a negative determinant, because mirroring
                    // reverses the triangles' winding.
                    float gloss = Math.Clamp(m.Glossiness, 0f, 1f);
                    // raylib uploads the model matrix as given and the normal matrix as its inverse transposed:
                    // the engine's row-vector matrix transposed gives the very matrices the game's shader expects.
                    return new Item(gpu, material, Matrix4x4.Transpose(model), model.GetDeterminant() < 0f ? 1 : 0, program,
                        new Vector4(1f, gloss, 0f, MathF.Pow(2f, 3f + 7f * gloss)), m.Transparent, r is MeshRenderer ? r.Transform : null, scissor);
                }
                // See-through parts are kept whole, not split by screen rectangle, and put aside
                // so they can be ordered among themselves after the opaque ones.
                if (m.Transparent)
                {
                    blended.Add((r.SortingOrder, Vector3.Distance(cameraPosition, bounds.Center), Draw(kind)));
                    continue;
                }
                var inside = default(Arcshot.Desktop.Rendering.WorldRenderer.PixelRect);
                int count = 0;
                // Only shadowed receivers are split. None means the whole part can go without
                // look-ups, All keeps its kind, and any other result gives one rectangle with
                // look-ups and up to four bands around it without.
                var split = kind == 2
                    ? Arcshot.Desktop.Rendering.WorldRenderer.Split(reach, Arcshot.Desktop.Rendering.WorldRenderer.OnScreen(bounds, viewProjection, width, height), bands, out inside, out count)
                    : Arcshot.Desktop.Rendering.WorldRenderer.ShadowSplit.All;
                if (split == Arcshot.Desktop.Rendering.WorldRenderer.ShadowSplit.None) draws.Add(Draw(1));
                else if (split == Arcshot.Desktop.Rendering.WorldRenderer.ShadowSplit.All) draws.Add(Draw(kind));
                else
                {
                    // The mesh is drawn again for each rectangle with the same transform, so depth
                    // agrees along the seams; the scissor confines each draw to its own piece.
                    draws.Add(Draw(2, inside));
                    for (int b = 0; b < count; b++) draws.Add(Draw(1, bands[b]));
                }
            }
        }
        // Sorting order wins over distance. These records must form the tail of the list, because
        // Draw turns blending on at the first of them and does not turn it off until the list
        // ends.
        foreach (var b in blended.OrderBy(b => b.Order).ThenByDescending(b => b.Distance)) draws.Add(b.Draw);
    }

    /// <summary>
    /// The light's rotation and, in the space it leads to, the rectangle the map covers. They are
    /// set together by DrawShadowMap and mean nothing while shadowsOn is false.
    /// </summary>
    Matrix4x4 shadowLightView;
    Vector2 shadowWindowMin, shadowWindowMax;

    /// <summary>
    /// Tests overlap across the light's direction only and ignores depth, so a receiver far below
    /// the casters still passes. Boxes that just touch the edge count as inside.
    /// </summary>
    bool InShadowWindow(Bounds world)
    {
        var b = world.Transform(shadowLightView);
        return b.Max.X >= shadowWindowMin.X && b.Min.X <= shadowWindowMax.X && b.Max.Y >= shadowWindowMin.Y && b.Min.Y <= shadowWindowMax.Y;
    }

    /// <summary>
    /// False when the sun casts no shadows, when no caster qualifies, or when the depth framebuffer
    /// is incomplete.
    /// </summary>
    public bool ShadowsDrawn => shadowsOn;
    /// <summary>
    /// Counts records, not objects: a receiver split into an inside rectangle and three bands adds
    /// four.
    /// </summary>
    public int DrawCount => draws.Count;

    /// <summary>
    /// Returns the index of the program for a kind (0 unlit, 1 lit, 2 lit with shadow look-ups),
    /// compiling it on first use, so the scene loads just the variants it needs.
    /// </summary>
    int ProgramFor(int kind, bool textured)
    {
        // Packs the three choices into one number from 0 to 11. Kind 2 with fog and no texture
        // gives (2×2 + 1)×2 + 1 = 11; kind 1 without fog but textured gives 4.
        int variant = (kind * 2 + (fogOn ? 1 : 0)) * 2 + (textured ? 0 : 1);
        if (programByVariant.TryGetValue(variant, out int index)) return index;
        // GLSL wants the version line first, so it leads the defines, and both stages get the same
        // prefix so that their inputs and outputs match.
        string defines = "#version 330\n" + Arcshot.Desktop.Rendering.LitShader.DefinesFor((Arcshot.Desktop.Rendering.SurfaceKind)kind, fogOn, shadowCompare, textured);
        var shader = Raylib.LoadShaderFromMemory(defines + Arcshot.Desktop.Rendering.LitShader.VertexSource, defines + Arcshot.Desktop.Rendering.LitShader.FragmentSource);
        // A uniform that a variant compiles out gets location -1, which raylib's setters ignore,
        // so no lookup needs a check of its own.
        var p = new Program
        {
            Shader = shader,
            ViewProj = Raylib.GetShaderLocation(shader, "viewProj"),
            ViewPos = Raylib.GetShaderLocation(shader, "viewPos"),
            Fog = Raylib.GetShaderLocation(shader, "fog"),
            FogColor = Raylib.GetShaderLocation(shader, "fogColor"),
            ToSun = Raylib.GetShaderLocation(shader, "toSun"),
            SunColor = Raylib.GetShaderLocation(shader, "sunColor"),
            Ambient = Raylib.GetShaderLocation(shader, "ambient"),
            LightViewProj = Raylib.GetShaderLocation(shader, "lightViewProj"),
            ShadowOffset = Raylib.GetShaderLocation(shader, "shadowOffset"),
            Shadow = Raylib.GetShaderLocation(shader, "shadow"),
            ShadowMap = Raylib.GetShaderLocation(shader, "shadowMap"),
            UvRect = Raylib.GetShaderLocation(shader, "uvRect"),
            Surface = Raylib.GetShaderLocation(shader, "surface"),
            Lit = kind > 0,
            Shadowed = kind == 2,
        };
        programs.Add(p);
        programByVariant.Add(variant, programs.Count - 1);
        return programs.Count - 1;
    }

    /// <summary>Trilinear, or bilinear in the nearest mipmap level (GL_LINEAR_MIPMAP_NEAREST, set directly).</summary>
    internal static void SetFilter(Texture2D texture, bool blendLevels)
    {
        // This call sets the minifying filter too, so the override below has to follow it.
        // Textures with a single level skip the override, as it would ask for mipmaps they lack.
        Raylib.SetTextureFilter(texture, blendLevels ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        if (!blendLevels && texture.Mipmaps > 1) Rlgl.TextureParameters(texture.Id, 0x2801, 0x2701); // min filter
    }

    RMaterial MaterialFor(Shader shader, EColor color, Arcshot.Engine.Rendering.Texture? picture, bool lit)
    {
        // The default material brings a newly allocated map array and raylib's white texture,
        // which serves untextured parts. Dispose frees the array; the white texture belongs to
        // raylib and is not put in textures.
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));
        if (picture is not null)
        {
            // The pixels are pinned just long enough for ImageCopy to duplicate them in raylib's
            // memory. BoxMipmaps frees the buffer it is given, so it must never receive the
            // managed array itself.
            Image image;
            fixed (byte* p = picture.Pixels)
                image = Raylib.ImageCopy(new Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            // Comes before the upload because LoadTextureFromImage sends as many levels as the
            // image says it has.
            BoxMipmaps(ref image);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            // As the game does: lit surfaces blend mipmap levels, the unlit background reads the nearest one.
            SetFilter(texture, blendLevels: lit);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            textures.Add(texture);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        }
        return material;
    }

    /// <summary>
    /// Mipmap levels of an RGBA8 image, each texel the mean of the 2×2 block under it (as GPUs make
    /// them, and as the game does on the CPU); raylib's own <c>ImageMipmaps</c> resamples with a
    /// softer filter and gives slightly different far-away texels.
    /// </summary>
    public static void BoxMipmaps(ref Image image)
    {
        // A first pass adds up the size of the whole chain so that one block can hold it. A 4×2
        // image has levels 4×2, 2×1 and 1×1: three levels and 32 + 8 + 4 = 44 bytes.
        int w = image.Width, h = image.Height, levels = 1, bytes = w * h * 4;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2); lh = Math.Max(1, lh / 2);
            bytes += lw * lh * 4;
        }
        var data = (byte*)Raylib.MemAlloc((uint)bytes);
        Buffer.MemoryCopy(image.Data, data, bytes, w * h * 4);
        int from = 0, to = w * h * 4;
        while (w > 1 || h > 1)
        {
            // dx and dy are the byte steps to the right and lower neighbours. On a side already
            // down to 1 the step is 0, so the texel is averaged with itself instead of reading
            // past its level.
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2), dx = w > 1 ? 4 : 0, dy = h > 1 ? w * 4 : 0;
            for (int y = 0; y < nh; y++)
                for (int x = 0; x < nw; x++)
                {
                    int a = from + (h > 1 ? y * 2 : y) * w * 4 + (w > 1 ? x * 2 : x) * 4, o = to + (y * nw + x) * 4;
                    // Adding 2 before the shift rounds to nearest: 10, 10, 11 and 11 sum to 42,
                    // and (42 + 2) >> 2 is 11.
                    for (int c = 0; c < 4; c++)
                        data[o + c] = (byte)((data[a + c] + data[a + dx + c] + data[a + dy + c] + data[a + dx + dy + c] + 2) >> 2);
                }
            // The level just written becomes the source of the next, and the levels lie end to
            // end, largest first, as raylib expects to find them.
            from = to;
            to += nw * nh * 4;
            w = nw; h = nh;
        }
        // The old buffer is released with raylib's allocator, so callers have to pass an image
        // whose data raylib allocated. The later UnloadImage then frees the new block.
        Raylib.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = levels;
    }

    /// <summary>
    /// Copies the full vertex arrays for each part and narrows only the indices, so those need no
    /// renumbering. The arrays come from raylib's allocator because UnloadMesh frees them with it.
    /// </summary>
    static RMesh Upload(EMesh source, SubMesh part)
    {
        int n = source.VertexCount;
        var mesh = new RMesh { VertexCount = n, TriangleCount = part.IndexCount / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 12));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 12));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 8));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(part.IndexCount * 2));
        source.Vertices.CopyTo(new Span<Vector3>(mesh.Vertices, n));
        // Missing attributes get neutral values: normals point up, texture coordinates are zero
        // and colours are white. Coordinates and colours count as present only when there is one
        // per vertex.
        if (source.HasNormals) source.Normals.CopyTo(new Span<Vector3>(mesh.Normals, n));
        else new Span<Vector3>(mesh.Normals, n).Fill(Vector3.UnitY);
        if (source.Uvs.Length == n) source.Uvs.CopyTo(new Span<Vector2>(mesh.TexCoords, n));
        else new Span<Vector2>(mesh.TexCoords, n).Clear();
        var colors = new Span<byte>(mesh.Colors, n * 4);
        if (source.Colors.Length == n)
            for (int i = 0; i < n; i++)
            {
                var c = source.Colors[i];
                colors[i * 4] = ToByte(c.R); colors[i * 4 + 1] = ToByte(c.G); colors[i * 4 + 2] = ToByte(c.B); colors[i * 4 + 3] = ToByte(c.A);
            }
        else colors.Fill(255);
        var indices = source.Indices.Slice(part.IndexStart, part.IndexCount);
        for (int i = 0; i < indices.Length; i++) mesh.Indices[i] = (ushort)indices[i];
        // Must follow the filling of the arrays. It also writes the vertex array id into the
        // struct, which DrawShadowMap uses to draw without a material.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    // ---- The sun's shadow map, drawn once ----

    bool DrawShadowMap(Arcshot.Engine.Rendering.Camera camera, float aspect, Vector3 sunDirection,
        List<(EMesh Mesh, Renderer Renderer, Matrix4x4 Model, Bounds Bounds)> items, Func<EMesh, int, int> meshIndex)
    {
        // The part of the view shadows can fall on, in the light's space.
        var lightView = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Arcshot.Engine.Mathematics.Rotation.LookRotation(sunDirection)));
        var t = camera.Transform;
        // The far limit is kept at least 0.01 beyond the near plane, so the slice of view being
        // fitted has some depth even if the near plane lies past ShadowDistance.
        float near = camera.NearClipPlane, far = MathF.Max(MathF.Min(camera.FarClipPlane, ShadowDistance), near + 0.01f);
        // Tangent of half the vertical field of view: degrees times π/360 is the half angle in
        // radians. At 60 degrees it is about 0.577, so at distance 45 the view reaches about 26
        // units up and down.
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var viewMin = new Vector3(float.MaxValue);
        var viewMax = new Vector3(float.MinValue);
        // Bits 0 and 1 of i choose the side and the height, and i below 4 the near end. So 5 is
        // the far, right, lower corner. The extremes over all eight, in light space, bound the
        // view.
        for (int i = 0; i < 8; i++)
        {
            float z = i < 4 ? near : far;
            float halfH = camera.Orthographic ? camera.OrthographicSize : z * tan, halfW = halfH * aspect;
            var corner = t.Position + Vector3.Transform(new Vector3((i & 1) == 0 ? -halfW : halfW, (i & 2) == 0 ? -halfH : halfH, z), t.Rotation);
            var p = Vector3.Transform(corner, lightView);
            viewMin = Vector3.Min(viewMin, p);
            viewMax = Vector3.Max(viewMax, p);
        }
        var casters = new List<(EMesh Mesh, Renderer Renderer, Matrix4x4 Model)>();
        var castersMin = new Vector3(float.MaxValue);
        var castersMax = new Vector3(float.MinValue);
        foreach (var (mesh, r, model, bounds) in items)
        {
            if (!r.CastShadows) continue;
            var b = bounds.Transform(lightView);
            // Rejects casters that miss the view sideways, but not by depth: something outside the
            // view along the light's direction can still throw a shadow into it.
            if (b.Max.X < viewMin.X || b.Min.X > viewMax.X || b.Max.Y < viewMin.Y || b.Min.Y > viewMax.Y) continue;
            castersMin = Vector3.Min(castersMin, b.Min);
            castersMax = Vector3.Max(castersMax, b.Max);
            casters.Add((mesh, r, model));
            casterBounds.Add(bounds);
        }
        // Returning here leaves no framebuffer behind, and shadowsOn stays false, so no part gets
        // a shadowed program.
        if (casters.Count == 0) return false;
        // Fits the map to the overlap of casters and view, since texels spent outside either would
        // be wasted.
        var min = Vector3.Max(castersMin, viewMin);
        var max = Vector3.Min(castersMax, viewMax);
        if (min.X >= max.X || min.Y >= max.Y) return false;
        // Adds a unit of margin and rounds up to an even length: a span of 13.2 becomes 16, which
        // makes a texel 16/1024 = 0.015625 units wide.
        float side = MathF.Ceiling((MathF.Max(max.X - min.X, max.Y - min.Y) + 1f) / 2f) * 2f;
        texelSize = side / ShadowSize;
        // Moves the centre to a whole multiple of the texel size, so the map's grid sits on fixed
        // positions in light space. The margin above absorbs the shift of up to half a texel.
        float cx = MathF.Round((min.X + max.X) * 0.5f / texelSize) * texelSize;
        float cy = MathF.Round((min.Y + max.Y) * 0.5f / texelSize) * texelSize;
        // The depth range covers the casters rather than the view. A unit at both ends keeps the
        // outermost faces from being clipped and the range above zero for flat casters.
        float zNear = castersMin.Z - 1f, zFar = castersMax.Z + 1f;
        // An orthographic projection for row vectors, with its translation in the last row. It
        // maps the square around (cx, cy) to -1..1 and depth from zNear..zFar to -1..1, the range
        // OpenGL clips to.
        lightViewProjection = lightView * new Matrix4x4(
            2f / side, 0, 0, 0,
            0, 2f / side, 0, 0,
            0, 0, 2f / (zFar - zNear), 0,
            -2f * cx / side, -2f * cy / side, -(zFar + zNear) / (zFar - zNear), 1);
        // One and a half texels turned into a share of the depth range, the unit stored depths are
        // in.
        depthBias = 1.5f * texelSize / (zFar - zNear);
        shadowLightView = lightView;
        // The test window is four texels larger than the map on each side, so receivers right at
        // the edge keep their look-ups.
        var half = new Vector2(side * 0.5f + 4f * texelSize);
        shadowWindowMin = new Vector2(cx, cy) - half;
        shadowWindowMax = new Vector2(cx, cy) + half;

        shadowFramebuffer = Rlgl.LoadFramebuffer();
        // The last argument asks for a texture instead of a renderbuffer, because the lit programs
        // have to sample it.
        shadowDepth = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        shadowCompare = Arcshot.Desktop.Rendering.ShadowMap.CompareInSampler(shadowDepth);
        Rlgl.FramebufferAttach(shadowFramebuffer, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(shadowFramebuffer)) return false;
        var depth = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        int mvp = Raylib.GetShaderLocation(depth, "mvp");
        // Sends out what raylib has batched so far, which would otherwise be drawn into the shadow
        // framebuffer.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowFramebuffer);
        Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
        Rlgl.EnableDepthTest();
        // Depth writes must be on before the clear below, as OpenGL's depth clear obeys the mask.
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableShader(depth.Id);
        Rlgl.EnableBackfaceCulling();
        foreach (var (mesh, r, model) in casters)
        {
            var subs = mesh.SubMeshes;
            for (int k = 0; k < subs.Length; k++)
            {
                // See-through parts cast no shadow, while a part with no material counts as opaque
                // and does.
                var m = k < r.MaterialCount ? r.GetSharedMaterial(k) : null;
                if (m is { Transparent: true } || subs[k].IndexCount == 0) continue;
                // Casters outside the camera's view get uploaded here, since their shadows may
                // still fall inside it.
                var gpu = meshes[meshIndex(mesh, k)];
                Rlgl.SetUniformMatrix(mvp, Matrix4x4.Transpose(model * lightViewProjection));
                // The casters' back faces: the engine's fronts wind clockwise, GL's "back" for a plain transform.
                Rlgl.SetCullFace(model.GetDeterminant() < 0f ? 0 : 1);
                Rlgl.EnableVertexArray(gpu.VaoId);
                Rlgl.DrawVertexArrayElements(0, subs[k].IndexCount, null);
            }
        }
        // Puts back the state raylib expects between draws, including a viewport of the window's
        // size in place of the map's.
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.UnloadShader(depth);
        return true;
    }

    // ---- Each frame ----

    public void Draw()
    {
        Raylib.ClearBackground(sky);
        // Flushes batched drawing before the state changes below, which go straight to OpenGL and
        // would otherwise affect it.
        Rlgl.DrawRenderBatchActive();
        // The spans look directly into the lists' storage, so nothing may be added to them while
        // Draw runs; the lists are filled during construction.
        var span = CollectionsMarshal.AsSpan(programs);
        foreach (var p in span)
        {
            Raylib.SetShaderValueMatrix(p.Shader, p.ViewProj, Matrix4x4.Transpose(viewProjection));
            Raylib.SetShaderValue(p.Shader, p.ViewPos, cameraPosition, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.Fog, fog, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(p.Shader, p.FogColor, fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.UvRect, WholeTexture, ShaderUniformDataType.Vec4);
            // Unlit programs stop here and unshadowed ones after the ambient light, matching the
            // uniforms their kind uses.
            if (!p.Lit) continue;
            Raylib.SetShaderValue(p.Shader, p.ToSun, toSun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.SunColor, sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.Ambient, ambient, ShaderUniformDataType.Vec3);
            if (!p.Shadowed) continue;
            Raylib.SetShaderValueMatrix(p.Shader, p.LightViewProj, Matrix4x4.Transpose(lightViewProjection));
            Raylib.SetShaderValue(p.Shader, p.ShadowOffset, texelSize * 1.5f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(p.Shader, p.Shadow, new Vector4(1f, ShadowSize, depthBias, 1f / ShadowSize), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(p.Shader, p.ShadowMap, 1, ShaderUniformDataType.Int);
        }
        // The shadow map sits in texture unit 1, the number given to the sampler above. DrawMesh
        // binds a material's maps to units by index, and these materials fill just map 0, so the
        // map stays bound through the loop.
        if (shadowsOn)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadowDepth);
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
        bool blending = false;
        var looks = CollectionsMarshal.AsSpan(materials);
        var gpus = CollectionsMarshal.AsSpan(meshes);
        foreach (ref readonly var d in CollectionsMarshal.AsSpan(draws))
        {
            // Happens once, at the first see-through record. Depth is still tested, so opaque
            // things hide them, but no longer written, so they do not hide one another.
            if (d.Blend && !blending)
            {
                Rlgl.EnableColorBlend();
                Rlgl.DisableDepthMask();
                blending = true;
            }
            // The cull side was fixed at construction, so a moving object may turn or travel but
            // must not become mirrored.
            Rlgl.SetCullFace(d.Cull);
            var p = span[d.Program];
            // Set for each draw because records with different gloss can share a material.
            if (p.Lit) Raylib.SetShaderValue(p.Shader, p.Surface, d.Surface, ShaderUniformDataType.Vec4);
            if (d.Scissor is { } part)
            {
                Rlgl.EnableScissorTest();
                Arcshot.Desktop.Rendering.WorldRenderer.Scissor(part);
            }
            // Objects that move (the sky turns) are drawn where they are now.
            Raylib.DrawMesh(gpus[d.Mesh], looks[d.Material], d.Placed is { } t ? Matrix4x4.Transpose(t.LocalToWorldMatrix) : d.Transform);
            if (d.Scissor is not null) Rlgl.DisableScissorTest();
        }
        if (shadowsOn)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        // Leaves blending and depth writes on and the depth test off, as raylib's 2D drawing
        // expects; anything drawn on top depends on it.
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(1);
    }

    // ---- Helpers ----

    static Vector4[] FrustumPlanes(in Matrix4x4 m)
    {
        // With row vectors, clip x, y, z and w are dot products of the point with the matrix
        // columns. The limits -w ≤ x ≤ w become c4 + c1 and c4 - c1, and likewise for y and z. The
        // planes are not normalised, since Intersects looks at the sign alone.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return [c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3];
    }

    /// <summary>
    /// Tests the box corner farthest along each plane's normal and rejects the box if even that
    /// lies outside. With normal (1, 0, 0), W 5, centre x -7 and extent 1 the sum is -1, so it is
    /// culled. A box near a frustum corner can pass while out of sight, which costs a draw but
    /// loses nothing.
    /// </summary>
    static bool Intersects(Vector4[] planes, in Bounds b)
    {
        foreach (var plane in planes)
        {
            var n = new Vector3(plane.X, plane.Y, plane.Z);
            if (Vector3.Dot(n, b.Center) + Vector3.Dot(Vector3.Abs(n), b.Extents) + plane.W < 0f) return false;
        }
        return true;
    }

    /// <summary>
    /// Rounds to nearest and clamps, so 0.5 becomes 128 and light values above 1 become 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    static RColor ToRaylib(EColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Frees just the map arrays of the materials, not the materials through raylib, because their
    /// shaders and textures are shared and released from their own lists. Unloading the framebuffer
    /// also deletes the depth texture attached to it.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        foreach (var t in textures) Raylib.UnloadTexture(t);
        foreach (var m in materials) Raylib.MemFree(m.Maps);
        foreach (var p in programs) Raylib.UnloadShader(p.Shader);
        if (shadowFramebuffer != 0) Rlgl.UnloadFramebuffer(shadowFramebuffer);
    }
}
