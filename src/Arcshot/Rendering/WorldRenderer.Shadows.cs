using System.Numerics;
using Arcshot.Engine.Rendering;
using Raylib_cs;
using Camera = Arcshot.Engine.Rendering.Camera;
using EngineMesh = Arcshot.Engine.Rendering.Mesh;

namespace Arcshot.Desktop.Rendering;

/// <summary>
/// The sun's shadow pass: the casters that can shadow the view, drawn into the shadow map. The map is
/// kept from the frame it was drawn in while what it holds still serves: the same casters, meshes,
/// opaque parts and light window, and every caster within <see cref="KeptShift"/> of a texel of
/// where it was drawn (a ball at rest on the stand trembles by a micrometre, a figure breathes by a
/// millimetre a frame; shadows filtered over two texels do not show a quarter of one). A still court
/// costs no shadow pass at all, and a figure standing at the line only one now and then.
/// </summary>
internal sealed partial class WorldRenderer
{
    /// <summary>How far, in the map's texels, a caster may have moved since it was drawn and keep the map.</summary>
    internal const float KeptShift = 0.25f;

    /// <summary>What one caster put into the map last time it was drawn.</summary>
    struct DrawnCaster
    {
        public GpuMesh Gpu;
        public int Version;
        public uint Opaque; // a bit for each of the first 32 sub-meshes that drew
        public Matrix4x4 Model;
        public EngineMesh? Source;
        public int SourceVersion;
        // A posed figure's vertices in the world as drawn (its bake's array; Count says how many hold).
        public Vector3[]? Posed;
        public int PosedCount;
        public Vector2 FootprintMin, FootprintMax; // across the light, in the window it was drawn in
    }

    /// <summary>The width of one of the sun's map texels in world units in the last frame drawn (tests).</summary>
    internal float ShadowTexel => shadowMap?.TexelSize ?? 0f;

    /// <summary>How many times the whole sun's map has been drawn so far.</summary>
    internal int ShadowMapsDrawn { get; private set; }

    DrawnCaster[] drawnCasters = new DrawnCaster[256];
    int drawnCasterCount = -1; // none drawn yet
    Matrix4x4 drawnLightViewProjection;

    bool DrawShadowMap(RenderRegistry registry, Camera camera, float aspect, Vector3 sunDirection)
    {
        var map = shadowMap!;
        ViewCorners(camera, aspect, MathF.Min(camera.FarClipPlane, ShadowMap.Distance));
        map.Begin(sunDirection, viewCorners);
        casterCount = 0;
        foreach (var r in registry.MeshRenderers)
        {
            if (!r.CastShadows || r.SharedMesh is not { } mesh) continue;
            var gpu = GpuFor(mesh);
            if (gpu is null) continue;
            var model = r.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transform(model);
            if (!map.Consider(bounds, out var footMin, out var footMax)) continue;
            AddCaster(gpu, mesh, r, model, mesh, mesh.Version, footMin, footMax, null);
            KeepCasterBounds(bounds);
        }
        foreach (var r in registry.SkinnedMeshRenderers)
        {
            if (!r.CastShadows || BakedFor(r) is not { } e) continue;
            if (!map.Consider(e.Baked.Bounds, out var footMin, out var footMax)) continue;
            AddCaster(e.Gpu, e.Baked, r, Matrix4x4.Identity, e.Source, e.SourceVersion, footMin, footMax, e);
            KeepCasterBounds(e.Baked.Bounds);
        }
        if (!map.Fit())
        {
            ClearCasters();
            return false;
        }
        for (int i = 0; i < casterCount; i++) casters[i].Opaque = OpaqueParts(casters[i]);
        switch (PlanUpdate(map))
        {
            case MapUpdate.Whole:
                map.BeginPass();
                for (int i = 0; i < casterCount; i++) DrawCaster(map, casters[i]);
                map.EndPass();
                RememberDrawn(map);
                ShadowMapsDrawn++;
                break;
            case MapUpdate.Parts:
                map.BeginPartialPass();
                for (int p = 0; p < dirtyCount; p++)
                {
                    var part = dirty[p];
                    map.ClearPart(part);
                    for (int i = 0; i < casterCount; i++)
                        if (!map.TexelsOf(casters[i].FootprintMin, casters[i].FootprintMax, 1).Intersect(part).IsEmpty) DrawCaster(map, casters[i]);
                }
                map.EndPass();
                RememberMoved(map);
                ShadowMapPartsDrawn++;
                break;
        }
        ClearCasters();
        return true;
    }

    void DrawCaster(ShadowMap map, in CasterDraw c)
    {
        var subs = c.Mesh.SubMeshes;
        for (int k = 0; k < subs.Length; k++)
        {
            if (MaterialOf(c.Renderer, k).Transparent || subs[k].IndexCount == 0) continue;
            map.Draw(c.Gpu, subs[k].IndexStart, subs[k].IndexCount, c.Model, c.Mirrored);
        }
    }

    /// <summary>What the map needs this frame: nothing, the parts round the casters that moved, or all of it.</summary>
    enum MapUpdate : byte { None, Parts, Whole }

    /// <summary>
    /// The most of the map that may be redrawn in parts; past it the whole map is redrawn, which costs
    /// no more than the parts and leaves every caster exactly where it is.
    /// </summary>
    const int MostPartTexels = ShadowMap.Size * ShadowMap.Size / 4;
    const int MostParts = 8;

    readonly PixelRect[] dirty = new PixelRect[MostParts];
    int dirtyCount;
    /// <summary>How many times parts of the sun's map have been redrawn so far (the whole map kept its window).</summary>
    internal int ShadowMapPartsDrawn { get; private set; }

    /// <summary>
    /// Whether the map holds what this frame's casters would draw into it, to within
    /// <see cref="KeptShift"/> of a texel, and if not whether redrawing the parts round the casters
    /// that moved (where each was drawn and where it is now) mends it: the same casters in the same
    /// order, each with the same mesh and opaque parts, in the same light window. The parts are in
    /// <see cref="dirty"/>.
    /// </summary>
    MapUpdate PlanUpdate(ShadowMap map)
    {
        dirtyCount = 0;
        if (drawnCasterCount != casterCount || map.ViewProjection != drawnLightViewProjection) return MapUpdate.Whole;
        float shift = KeptShift * map.TexelSize;
        for (int i = 0; i < casterCount; i++)
        {
            ref var c = ref casters[i];
            ref var d = ref drawnCasters[i];
            c.Moved = false;
            if (!ReferenceEquals(c.Gpu, d.Gpu) || c.Opaque != d.Opaque) return MapUpdate.Whole;
            if (!ReferenceEquals(c.Source, d.Source) || c.SourceVersion != d.SourceVersion) return MapUpdate.Whole;
            if (c.Gpu.Version == d.Version && c.Model == d.Model) continue;
            bool kept = c.Skin is not null
                // A new pose of the same figure: how far its farthest vertex went.
                ? d.Posed is not null && WithinShift(c.Mesh.Vertices, d.Posed.AsSpan(0, d.PosedCount), shift)
                : c.Gpu.Version == d.Version && WithinShift(c.Mesh.Bounds, c.Model, d.Model, shift);
            if (kept) continue;
            c.Moved = true;
            var then = map.TexelsOf(d.FootprintMin, d.FootprintMax, 2);
            var now = map.TexelsOf(c.FootprintMin, c.FootprintMax, 2);
            if (!AddDirty(then.IsEmpty ? now : now.IsEmpty ? then : Union(then, now))) return MapUpdate.Whole;
        }
        if (dirtyCount == 0) return MapUpdate.None;
        int texels = 0;
        for (int p = 0; p < dirtyCount; p++) texels += (dirty[p].X1 - dirty[p].X0) * (dirty[p].Y1 - dirty[p].Y0);
        return texels > MostPartTexels ? MapUpdate.Whole : MapUpdate.Parts;
    }

    /// <summary>Adds a part to redraw, merged with those it overlaps; false when there are too many parts.</summary>
    bool AddDirty(PixelRect part)
    {
        if (part.IsEmpty) return true;
        for (int p = 0; p < dirtyCount; p++)
        {
            if (dirty[p].Intersect(part).IsEmpty) continue;
            // Merged, the part may now overlap others: take it out and add the union afresh.
            var merged = Union(dirty[p], part);
            dirty[p] = dirty[--dirtyCount];
            return AddDirty(merged);
        }
        if (dirtyCount == MostParts) return false;
        dirty[dirtyCount++] = part;
        return true;
    }

    static PixelRect Union(PixelRect a, PixelRect b) =>
        new(Math.Min(a.X0, b.X0), Math.Min(a.Y0, b.Y0), Math.Max(a.X1, b.X1), Math.Max(a.Y1, b.Y1));

    uint OpaqueParts(in CasterDraw c)
    {
        uint bits = 0;
        int n = Math.Min(c.Mesh.SubMeshCount, 32);
        for (int k = 0; k < n; k++)
            if (!MaterialOf(c.Renderer, k).Transparent) bits |= 1u << k;
        return bits;
    }

    /// <summary>Whether every vertex of a posed mesh lies within <paramref name="shift"/> of where it was.</summary>
    internal static bool WithinShift(ReadOnlySpan<Vector3> now, ReadOnlySpan<Vector3> then, float shift)
    {
        if (now.Length != then.Length) return false;
        float limit = shift * shift;
        for (int i = 0; i < now.Length; i++)
            if (Vector3.DistanceSquared(now[i], then[i]) > limit) return false;
        return true;
    }

    /// <summary>
    /// Whether a rigid mesh placed by <paramref name="model"/> instead of <paramref name="then"/> has
    /// every point within <paramref name="shift"/> of where it was: the corners of its bounds say so,
    /// since a point's move is linear in its place.
    /// </summary>
    internal static bool WithinShift(in Bounds local, in Matrix4x4 model, in Matrix4x4 then, float shift)
    {
        var lo = local.Center - local.Extents;
        var hi = local.Center + local.Extents;
        float limit = shift * shift;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            if (Vector3.DistanceSquared(Vector3.Transform(p, model), Vector3.Transform(p, then)) > limit) return false;
        }
        return true;
    }

    void RememberDrawn(ShadowMap map)
    {
        if (drawnCasters.Length < casterCount) Array.Resize(ref drawnCasters, casters.Length);
        for (int i = 0; i < casterCount; i++) Remember(i);
        Array.Clear(drawnCasters, casterCount, drawnCasters.Length - casterCount); // let go of meshes no longer drawn
        drawnCasterCount = casterCount;
        drawnLightViewProjection = map.ViewProjection;
    }

    /// <summary>
    /// After a redraw in parts: the casters that moved were drawn whole where they are now. The others
    /// keep the place they were drawn at, which some of their texels still show.
    /// </summary>
    void RememberMoved(ShadowMap map)
    {
        for (int i = 0; i < casterCount; i++)
            if (casters[i].Moved) Remember(i);
        drawnLightViewProjection = map.ViewProjection;
    }

    void Remember(int i)
    {
        ref var c = ref casters[i];
        ref var d = ref drawnCasters[i];
        Vector3[]? posed = null;
        int posedCount = 0;
        if (c.Skin is { } skin)
        {
            // Kept with the bake (made with it), so a figure changing places among the casters needs no new array.
            var vertices = c.Mesh.Vertices;
            if (skin.Shadowed.Length < vertices.Length) skin.Shadowed = new Vector3[vertices.Length];
            vertices.CopyTo(skin.Shadowed);
            posed = skin.Shadowed;
            posedCount = vertices.Length;
        }
        d = new DrawnCaster
        {
            Gpu = c.Gpu, Version = c.Gpu.Version, Opaque = c.Opaque, Model = c.Model,
            Source = c.Source, SourceVersion = c.SourceVersion, Posed = posed, PosedCount = posedCount,
            FootprintMin = c.FootprintMin, FootprintMax = c.FootprintMax,
        };
    }

    void AddCaster(GpuMesh gpu, EngineMesh mesh, Renderer r, in Matrix4x4 model, EngineMesh? source, int sourceVersion,
        Vector2 footprintMin, Vector2 footprintMax, SkinnedEntry? skin)
    {
        if (casterCount == casters.Length) Array.Resize(ref casters, casters.Length * 2);
        casters[casterCount++] = new CasterDraw
        {
            Gpu = gpu, Mesh = mesh, Renderer = r, Model = model, Mirrored = model.GetDeterminant() < 0f,
            Source = source, SourceVersion = sourceVersion, FootprintMin = footprintMin, FootprintMax = footprintMax, Skin = skin,
        };
    }

    void ClearCasters()
    {
        Array.Clear(casters, 0, casterCount);
        casterCount = 0;
    }

    /// <summary>The eight corners of the camera's view from its near plane to <paramref name="distance"/> ahead, in world space.</summary>
    void ViewCorners(Camera camera, float aspect, float distance)
    {
        var t = camera.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        float near = camera.NearClipPlane;
        float far = MathF.Max(distance, near + 0.01f);
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        for (int i = 0; i < 8; i++)
        {
            float z = i < 4 ? near : far;
            float halfH = camera.Orthographic ? camera.OrthographicSize : z * tan;
            float halfW = halfH * aspect;
            var local = new Vector3((i & 1) == 0 ? -halfW : halfW, (i & 2) == 0 ? -halfH : halfH, z);
            viewCorners[i] = position + Vector3.Transform(local, rotation);
        }
    }
}
