using System.Numerics;
using Arcshot.Engine.Rendering;
using Raylib_cs;
using Camera = Arcshot.Engine.Rendering.Camera;
using EngineMesh = Arcshot.Engine.Rendering.Mesh;

namespace Arcshot.Desktop.Rendering;

/// <summary>
/// The sun's shadow pass: the casters that can shadow the view, drawn into the shadow map. The map is
/// kept from the frame before when nothing in it would change (the same casters, meshes, poses, opaque
/// parts and light window): a still court costs no shadow pass at all.
/// </summary>
internal sealed partial class WorldRenderer
{
    /// <summary>What one caster put into the map last time it was drawn.</summary>
    struct DrawnCaster
    {
        public GpuMesh Gpu;
        public int Version;
        public uint Opaque; // a bit for each of the first 32 sub-meshes that drew
        public Matrix4x4 Model;
    }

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
            if (!map.Consider(bounds)) continue;
            AddCaster(gpu, mesh, r, model);
            KeepCasterBounds(bounds);
        }
        foreach (var r in registry.SkinnedMeshRenderers)
        {
            if (!r.CastShadows || BakedFor(r) is not { } e) continue;
            if (!map.Consider(e.Baked.Bounds)) continue;
            AddCaster(e.Gpu, e.Baked, r, Matrix4x4.Identity);
            KeepCasterBounds(e.Baked.Bounds);
        }
        if (!map.Fit())
        {
            ClearCasters();
            return false;
        }
        for (int i = 0; i < casterCount; i++) casters[i].Opaque = OpaqueParts(casters[i]);
        if (!MapIsCurrent(map))
        {
            map.BeginPass();
            for (int i = 0; i < casterCount; i++)
            {
                ref var c = ref casters[i];
                var subs = c.Mesh.SubMeshes;
                for (int k = 0; k < subs.Length; k++)
                {
                    if (MaterialOf(c.Renderer, k).Transparent || subs[k].IndexCount == 0) continue;
                    map.Draw(c.Gpu, subs[k].IndexStart, subs[k].IndexCount, c.Model, c.Mirrored);
                }
            }
            map.EndPass();
            RememberDrawn(map);
        }
        ClearCasters();
        return true;
    }

    uint OpaqueParts(in CasterDraw c)
    {
        uint bits = 0;
        int n = Math.Min(c.Mesh.SubMeshCount, 32);
        for (int k = 0; k < n; k++)
            if (!MaterialOf(c.Renderer, k).Transparent) bits |= 1u << k;
        return bits;
    }

    /// <summary>Whether the map already holds exactly what this frame's casters would draw into it.</summary>
    bool MapIsCurrent(ShadowMap map)
    {
        if (drawnCasterCount != casterCount || map.ViewProjection != drawnLightViewProjection) return false;
        for (int i = 0; i < casterCount; i++)
        {
            ref var c = ref casters[i];
            ref var d = ref drawnCasters[i];
            if (!ReferenceEquals(c.Gpu, d.Gpu) || c.Gpu.Version != d.Version || c.Opaque != d.Opaque || c.Model != d.Model) return false;
        }
        return true;
    }

    void RememberDrawn(ShadowMap map)
    {
        if (drawnCasters.Length < casterCount) drawnCasters = new DrawnCaster[casters.Length];
        for (int i = 0; i < casterCount; i++)
        {
            ref var c = ref casters[i];
            drawnCasters[i] = new DrawnCaster { Gpu = c.Gpu, Version = c.Gpu.Version, Opaque = c.Opaque, Model = c.Model };
        }
        Array.Clear(drawnCasters, casterCount, drawnCasters.Length - casterCount); // let go of meshes no longer drawn
        drawnCasterCount = casterCount;
        drawnLightViewProjection = map.ViewProjection;
    }

    void AddCaster(GpuMesh gpu, EngineMesh mesh, Renderer r, in Matrix4x4 model)
    {
        if (casterCount == casters.Length) Array.Resize(ref casters, casters.Length * 2);
        casters[casterCount++] = new CasterDraw { Gpu = gpu, Mesh = mesh, Renderer = r, Model = model, Mirrored = model.GetDeterminant() < 0f };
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
