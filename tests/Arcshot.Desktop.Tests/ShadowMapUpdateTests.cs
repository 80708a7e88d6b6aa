/*
 * Builds a small lit scene, draws it through a WorldRenderer in a hidden Raylib window, and checks
 * the renderer's counters of shadow map redraws and the pixels it puts on screen. One test makes a
 * fresh scene per case, applies a single change and compares how far the counters rose. The other
 * rolls a ball through six frames on one renderer, then compares its picture with that of a second
 * renderer that holds no earlier map. Both run inside Window, and both tick the engine after
 * altering the scene and before drawing it.
 */
using System.Numerics;
using Arcshot.Desktop.Rendering;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Mathematics;
using Arcshot.Engine.Rendering;
using Raylib_cs;
using Camera = Arcshot.Engine.Rendering.Camera;
using EColor = Arcshot.Engine.Rendering.Color;
using Material = Arcshot.Engine.Rendering.Material;
using Mesh = Arcshot.Engine.Rendering.Mesh;

namespace Arcshot.Desktop.Tests;

/// <summary>
/// When the sun's map is drawn again: not for a caster that moved less than a fraction of a texel,
/// in parts round a caster that moved further, whole when the light, the casters or their opaque
/// parts change; and a map mended in parts must show what a map drawn whole shows.
/// </summary>
[Collection(InProcess.Name)]
public class ShadowMapUpdateTests
{
    const int Width = 480, Height = 270;
    /// <summary>
    /// The light drops as far as it travels along +X and along −Z, so a point at height h shades
    /// the floor h further along each: the ball at (1.6, 0.6, −2.4) shades the floor round (2.2, 0,
    /// −3).
    /// </summary>
    static readonly Vector3 SunTravel = Vector3.Normalize(new Vector3(1f, -1f, -1f));

    sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Camera Camera;
        public readonly Light Sun;
        public readonly MeshRenderer Block, Ball;
        /// <summary>The upper bone of a two-bone bar standing right of the middle.</summary>
        public readonly Arcshot.Engine.Transform Upper;

        public Scene()
        {
            Host.Platform.ScreenSize = (Width, Height);
            // The game objects below are made without naming an engine, so this scene's engine has
            // to be the current one first.
            Host.Engine.MakeCurrent();
            var cam = new GameObject("Camera");
            cam.Transform.Position = new Vector3(0f, 4f, -7f);
            cam.Transform.LookAt(new Vector3(0f, 0.5f, 0f));
            Camera = cam.AddComponent<Camera>();
            Camera.FieldOfView = 50f;
            Camera.ClearFlags = CameraClearFlags.SolidColor;
            Camera.BackgroundColor = new EColor(0f, 0f, 0f);
            var sun = new GameObject("Sun");
            sun.Transform.Rotation = Rotation.LookRotation(SunTravel);
            Sun = sun.AddComponent<Light>();
            Sun.Shadows = true;

            var grey = new Material("Grey") { Color = new EColor(0.7f, 0.7f, 0.7f), Glossiness = 0f };
            Add("Floor", Meshes.Plane(20f, 20f), Vector3.Zero, Vector3.One, grey);
            // Two tall blocks far apart hold the light's window wide; the ball moves between them.
            Block = Add("Block", Meshes.Cube(), new Vector3(-2f, 1f, 0f), new Vector3(1f, 2f, 1f), grey);
            Add("Post", Meshes.Cube(), new Vector3(2.5f, 1f, 1f), new Vector3(0.5f, 2f, 0.5f), grey);
            Ball = Add("Ball", Meshes.Sphere(0.25f), new Vector3(1.6f, 0.6f, -2.4f), Vector3.One, grey);

            var root = new GameObject("Figure");
            root.Transform.Position = new Vector3(1f, 0f, 0.5f);
            var bar = Meshes.Cube();
            // Stretches the cube into a bar 0.3 thick with its foot at the origin: a Y of −0.5
            // becomes 0, and 0.5 becomes 2.
            var positions = bar.Vertices.ToArray().Select(v => new Vector3(v.X * 0.3f, (v.Y + 0.5f) * 2f, v.Z * 0.3f)).ToArray();
            var mesh = new Mesh("Bar");
            mesh.SetVertices(positions);
            mesh.SetNormals(bar.Normals.ToArray());
            // The foot's vertices at Y 0 follow bone 0 and the top's at Y 2 follow bone 1, which
            // must match the order of the Bones array below.
            mesh.SetBoneWeights(positions.Select(p => BoneWeight.Single(p.Y > 1f ? 1 : 0)).ToArray());
            mesh.SetIndices(bar.Indices.ToArray());
            var lower = new GameObject("Lower");
            lower.Transform.SetParent(root.Transform, false);
            var upper = new GameObject("Upper");
            upper.Transform.SetParent(lower.Transform, false);
            // Halfway up the bar, so turning this bone swings the top on an arm of length 1.
            upper.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            Upper = upper.Transform;
            var skin = root.AddComponent<SkinnedMeshRenderer>();
            skin.SharedMesh = mesh;
            skin.Bones = [lower.Transform, upper.Transform];
            // Captured once both bones stand in their rest places, so a later turn of the upper
            // bone bends the bar away from this pose.
            skin.CaptureBindPoses();
            skin.SharedMaterial = grey;
        }

        public MeshRenderer Add(string name, Mesh mesh, Vector3 position, Vector3 scale, Material material)
        {
            var go = new GameObject(name);
            go.Transform.Position = position;
            go.Transform.LocalScale = scale;
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = material;
            return r;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The small and large movements are multiples of the renderer's own texel size, so they stay
    /// on either side of the redraw threshold if the map's resolution or window changes.
    /// </summary>
    public enum Change
    {
        BallByATenthOfATexel, BallByTenTexels, FigureBendsATenthOfATexel, FigureBendsTenTexels,
        SunTurnsADegree, NewCaster, BlockTurnsSeeThrough,
    }

    [WindowFact]
    public void A_change_redraws_the_map_as_much_as_it_needs()
    {
        var cases = new (Change Change, int Whole, int Parts)[]
        {
            (Change.BallByATenthOfATexel, 0, 0),
            (Change.BallByTenTexels, 0, 1),
            (Change.FigureBendsATenthOfATexel, 0, 0),
            (Change.FigureBendsTenTexels, 0, 1),
            (Change.SunTurnsADegree, 1, 0),
            (Change.NewCaster, 1, 0),
            (Change.BlockTurnsSeeThrough, 1, 0),
        };
        Window(() =>
        {
            // The cases share one window but not a scene or renderer; a failed assertion throws,
            // so the cases after it do not run.
            foreach (var (change, wholeDrawn, partsDrawn) in cases) Redraws(change, wholeDrawn, partsDrawn);
        });
    }

    static void Redraws(Change change, int wholeDrawn, int partsDrawn)
    {
        {
            using var scene = new Scene();
            using var textures = new TextureCache();
            using var renderer = new WorldRenderer(textures, message => Assert.Fail(message));
            scene.Host.Tick();
            Frame(renderer, scene);
            // Nothing has moved since the frame before; had this one drawn the map again, the
            // count checked below would be 2.
            Frame(renderer, scene);
            Assert.True(renderer.ShadowsDrawn);
            // The counters run on over the renderer's life, so these values are subtracted after
            // the change.
            int whole = renderer.ShadowMapsDrawn, parts = renderer.ShadowMapPartsDrawn;
            Assert.Equal(1, whole); // a still scene keeps its first map
            float texel = renderer.ShadowTexel;
            switch (change)
            {
                case Change.BallByATenthOfATexel: scene.Ball.Transform.Position += new Vector3(0.1f * texel, 0f, 0f); break;
                case Change.BallByTenTexels: scene.Ball.Transform.Position += new Vector3(10f * texel, 0f, 0f); break;
                // The upper bone turns about its foot, 1 below the bar's top: the top moves by the angle.
                case Change.FigureBendsATenthOfATexel: scene.Upper.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f * texel); break;
                // For a small angle in radians the top moves by about angle times arm: with a
                // texel of 0.01 the turn is 0.1, and the top shifts about 0.1, or ten texels.
                case Change.FigureBendsTenTexels: scene.Upper.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 10f * texel); break;
                case Change.SunTurnsADegree:
                    // Multiplying on the left applies the turn after the sun's present rotation,
                    // so it goes about the world's vertical axis.
                    scene.Sun.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 180f) * scene.Sun.Transform.Rotation;
                    break;
                case Change.NewCaster:
                    scene.Add("Crate", Meshes.Cube(), new Vector3(0f, 0.25f, 1f), new Vector3(0.5f), new Material("Crate"));
                    break;
                case Change.BlockTurnsSeeThrough:
                    // The grey material is shared with the other casters, so the block gets a new
                    // one; changing the grey's alpha would alter them all.
                    scene.Block.SharedMaterial = new Material("Glass") { Color = new EColor(1f, 1f, 1f, 0.5f) };
                    break;
            }
            scene.Host.Tick();
            Frame(renderer, scene);
            Assert.True((wholeDrawn, partsDrawn) == (renderer.ShadowMapsDrawn - whole, renderer.ShadowMapPartsDrawn - parts),
                $"{change}: {renderer.ShadowMapsDrawn - whole} whole, {renderer.ShadowMapPartsDrawn - parts} in parts; expected {wholeDrawn}, {partsDrawn}");
        }
    }

    [WindowFact]
    public void A_map_mended_in_parts_shows_what_a_map_drawn_whole_shows()
    {
        Window(() =>
        {
            using var scene = new Scene();
            using var textures = new TextureCache();
            using var mended = new WorldRenderer(textures, message => Assert.Fail(message));
            scene.Host.Tick();
            Frame(mended, scene);
            int whole = mended.ShadowMapsDrawn;
            // The ball rolls past the block, its shadow from open floor into the block's shadow: each step
            // clears where the ball was and where it is, which cuts into the block's texels too.
            for (int i = 0; i < 6; i++)
            {
                // Six steps take the ball from (1.6, 0.6, −2.4) to (−1.4, 0.6, −1.5), and the
                // middle of its floor shadow from (2.2, −3) to (−0.8, −2.1) in X and Z, just
                // within the block's.
                scene.Ball.Transform.Position += new Vector3(-0.5f, 0f, 0.15f);
                scene.Host.Tick();
                Frame(mended, scene);
            }
            // A whole redraw on the way would wipe out the mended parts, and the comparison below
            // would then prove nothing about them.
            Assert.Equal(whole, mended.ShadowMapsDrawn);
            Assert.True(mended.ShadowMapPartsDrawn >= 6, $"{mended.ShadowMapPartsDrawn} redraws in parts");
            var a = Capture(mended, scene);
            // A new renderer has no map to keep, so its first frame draws one whole, from the same
            // scene with no tick in between.
            using var fresh = new WorldRenderer(textures, message => Assert.Fail(message));
            var b = Capture(fresh, scene);
            try
            {
                // With the variable set to a folder, both pictures are written before the
                // comparison, so they are there to look at when it fails.
                if (Environment.GetEnvironmentVariable("ARCSHOT_TEST_SHOTS") is { Length: > 0 } keep)
                {
                    Raylib.ExportImage(a, Path.Combine(keep, "shadow-mended.png"));
                    Raylib.ExportImage(b, Path.Combine(keep, "shadow-whole.png"));
                }
                int differ = 0, largest = 0;
                for (int y = 0; y < Height; y++)
                    for (int x = 0; x < Width; x++)
                    {
                        var p = Raylib.GetImageColor(a, x, y);
                        var q = Raylib.GetImageColor(b, x, y);
                        // The largest difference of the three colour channels counts: (100, 100,
                        // 100) against (101, 103, 100) gives 3, which is over the tolerance of 2.
                        int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                        largest = Math.Max(largest, d);
                        if (d > 2) differ++;
                    }
                Assert.True(differ == 0, $"{differ} pixels differ by more than 2/255 (largest {largest})");
            }
            finally
            {
                Raylib.UnloadImage(a);
                Raylib.UnloadImage(b);
            }
        });
    }

    static void Window(Action test)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flag must be set before InitWindow, which reads it when it creates the window.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "shadow map update test");
        // The test's renderers and textures are disposed as the delegate returns or throws, while
        // the window they depend on is still open.
        try { test(); }
        finally { Raylib.CloseWindow(); }
    }

    static void Frame(WorldRenderer renderer, Scene scene)
    {
        Raylib.BeginDrawing();
        renderer.Draw(scene.Host.Engine);
        Raylib.EndDrawing();
    }

    static Raylib_cs.Image Capture(WorldRenderer renderer, Scene scene)
    {
        Raylib.BeginDrawing();
        renderer.Draw(scene.Host.Engine);
        // Raylib queues draw calls, so the batch is flushed before the screen is read; the reading
        // comes before EndDrawing swaps the buffers. The caller must unload the returned image.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return image;
    }
}
