/*
 * Collects see-through sub-meshes and sprites during the frame, then draws them in one sorted
 * pass. Draw zeroes orderedCount, DrawSubMeshes and QueueSprite fill the list through Queue, and
 * DrawOrdered runs last, so the opaque depth is already in place. Each entry holds only its
 * renderer and sort keys; mesh, material and matrix are looked up again when it is drawn.
 */
using System.Numerics;
using Arcshot.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Arcshot.Engine.Rendering.Mesh;

namespace Arcshot.Desktop.Rendering;

/// <summary>See-through surfaces and sprites, drawn after the opaque ones in sorting order, farthest first.</summary>
internal sealed partial class WorldRenderer
{
    /// <summary>
    /// Distance is taken to one centre per renderer, so see-through sub-meshes of one mesh tie, and
    /// the unstable sort may draw them in any order.
    /// </summary>
    void Queue(Renderer r, DrawKind kind, int subMesh, Vector3 centre)
    {
        if (orderedCount == ordered.Length) Array.Resize(ref ordered, ordered.Length * 2);
        ordered[orderedCount++] = new OrderedDraw
        {
            Renderer = r,
            Kind = kind,
            SubMesh = subMesh,
            Order = r.SortingOrder,
            Distance = Vector3.Distance(cameraPosition, centre),
        };
    }

    void QueueSprite(SpriteRenderer r)
    {
        if (r.Sprite is null || r.Color.A <= 0f) return;
        var bounds = r.Bounds;
        if (!frustum.Intersects(bounds)) return;
        Queue(r, DrawKind.Sprite, 0, bounds.Center);
    }

    void DrawOrdered()
    {
        if (orderedCount == 0) return;
        ordered.AsSpan(0, orderedCount).Sort(BackToFront);
        Rlgl.EnableColorBlend();
        // Depth is still tested, so opaque surfaces hide these, but not written, so a see-through
        // surface cannot cut out one drawn after it.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < orderedCount; i++)
        {
            ref var d = ref ordered[i];
            switch (d.Kind)
            {
                case DrawKind.Mesh:
                {
                    var r = (MeshRenderer)d.Renderer;
                    if (r.SharedMesh is not { } mesh || GpuFor(mesh) is not { } gpu) break;
                    var model = r.Transform.LocalToWorldMatrix;
                    if (!Matrix4x4.Invert(model, out var inverse)) break;
                    Place(model, inverse);
                    DrawMaterialRun(gpu, mesh, r, d.SubMesh);
                    break;
                }
                case DrawKind.Skinned:
                {
                    if (BakedFor((SkinnedMeshRenderer)d.Renderer) is not { } e) break;
                    // Baked vertices are already in world space; the object's own matrix would
                    // move them twice.
                    Place(Matrix4x4.Identity, Matrix4x4.Identity);
                    DrawMaterialRun(e.Gpu, e.Baked, d.Renderer, d.SubMesh);
                    break;
                }
                case DrawKind.Sprite:
                    DrawSprite((SpriteRenderer)d.Renderer);
                    break;
            }
        }
        uvRect = WholeTexture;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        // Drops the renderer references, so the list keeps none alive past the frame.
        Array.Clear(ordered, 0, orderedCount);
        orderedCount = 0;
    }

    void DrawMaterialRun(GpuMesh gpu, EngineMesh mesh, Renderer r, int subMesh)
    {
        var m = MaterialOf(r, subMesh);
        DrawRun(gpu, mesh.GetSubMesh(subMesh), m.Color, m.Texture, m.Lit, m.Glossiness, r.ReceiveShadows);
    }

    void DrawSprite(SpriteRenderer r)
    {
        var sprite = r.Sprite!;
        var local = r.LocalBounds;
        var size = new Vector2(local.Extents.X, local.Extents.Y) * 2f;
        if (size.X <= 0f || size.Y <= 0f) return;
        // Row-vector order: the unit quad is sized, moved to its local centre, then placed in the
        // world.
        var model = Matrix4x4.CreateScale(size.X, size.Y, 1f) * Matrix4x4.CreateTranslation(local.Center) * r.Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(model, out var inverse)) return;
        this.model = model;
        normalMatrix = inverse;
        // A new count makes DrawRun send the matrices again.
        placed++;
        Rlgl.DisableBackfaceCulling(); // a sprite shows from both sides

        var rect = WholeTexture;
        if (sprite.Texture is { } t && sprite.Rect.Width > 0 && sprite.Rect.Height > 0)
        {
            var (x, y, w, h) = sprite.Rect;
            // Rows count from the top but v runs up, so v starts at the bottom edge with a
            // negative span: y 16, h 16 in a height of 64 gives 0.5 and -0.25, reaching row 16 at
            // v = 1.
            rect = new Vector4((float)x / t.Width, (float)(y + h) / t.Height, (float)w / t.Width, -(float)h / t.Height);
        }
        // Starts at the far edge and runs back: offset 0.25, span 0.5 becomes 0.75, -0.5.
        if (r.FlipX) rect = new Vector4(rect.X + rect.Z, rect.Y, -rect.Z, rect.W);
        if (r.FlipY) rect = new Vector4(rect.X, rect.Y + rect.W, rect.Z, -rect.W);
        uvRect = rect;
        var q = quadSource!;
        DrawRun(quad!, q.GetSubMesh(0), r.Color, sprite.Texture, lit: false, 0f, receiveShadows: false);
        Rlgl.EnableBackfaceCulling();
    }
}
