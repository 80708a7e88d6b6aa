/*
 * Draws small scenes with WorldRenderer in a hidden raylib window and judges the result by reading
 * pixels back. Scene builds the engine objects in a HeadlessHost, whose Tick must run after a
 * change and before the next draw. Frame draws and presents, while Capture draws and returns the
 * picture as an image that the caller must unload. Each test projects world points through the
 * engine's camera to find the pixels to sample, so the renderer and the camera maths are checked
 * against each other. The window has to open before the renderer exists and close after it is
 * disposed.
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
using Texture = Arcshot.Engine.Rendering.Texture;
using Mesh = Arcshot.Engine.Rendering.Mesh;
using Material = Arcshot.Engine.Rendering.Material;

namespace Arcshot.Desktop.Tests;

/// <summary>
/// The world renderer in a hidden window of this process, on a small lit scene: what it draws must
/// land where the engine's own camera maths says (left-handed space, +X right), lit from the sun's
/// side, with shadows (a mirrored object included), unlit texels exact and the right way up.
/// </summary>
[Collection(InProcess.Name)]
public class WorldRendererTests
{
    /// <summary>
    /// Used for both the raylib window and the host's screen size. If they differed, projected
    /// points would not match pixels in the captured image.
    /// </summary>
    const int Width = 640, Height = 360;

    // The sun shines down, towards +X and towards the camera (−Z): tops are lit, fronts are not,
    // and shadows fall forward-right of their casters.
    static readonly Vector3 SunTravel = Vector3.Normalize(new Vector3(1f, -1f, -1f));

    /// <summary>
    /// The shared set: a camera looking down at a grey floor, a red and a mirrored green cube
    /// standing on it, a sun and an unlit picture behind them. Tests add their own objects to it.
    /// </summary>
    sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Camera Camera;
        /// <summary>
        /// Kept so that a test can move this cube and look for its old shadow.
        /// </summary>
        public readonly MeshRenderer Red;

        public Scene()
        {
            Host.Platform.ScreenSize = (Width, Height);
            // The objects below are created without naming an engine, so this host's engine has to
            // be the current one first.
            Host.Engine.MakeCurrent();
            var cam = new GameObject("Camera");
            cam.Transform.Position = new Vector3(0f, 3f, -6f);
            cam.Transform.LookAt(new Vector3(0f, 0.8f, 0f));
            Camera = cam.AddComponent<Camera>();
            Camera.FieldOfView = 50f;
            Camera.ClearFlags = CameraClearFlags.SolidColor;
            // Black, so that a sample which misses all geometry reads as dark and cannot pass for
            // a white or brightly coloured surface.
            Camera.BackgroundColor = new EColor(0f, 0f, 0f);

            var sun = new GameObject("Sun");
            sun.Transform.Rotation = Rotation.LookRotation(SunTravel);
            var light = sun.AddComponent<Light>();
            light.Shadows = true;

            Add("Floor", Meshes.Plane(20f, 20f), Vector3.Zero, Vector3.One, new Material("Floor") { Color = new EColor(0.6f, 0.6f, 0.6f), Glossiness = 0f });
            // A unit cube centred at y = 0.5 rests on the floor: its top is at y = 1 and its front
            // at z = -0.5, the points sampled later.
            Red = Add("Red", Meshes.Cube(), new Vector3(1.5f, 0.5f, 0f), Vector3.One, new Material("Red") { Color = new EColor(0.9f, 0.1f, 0.1f), Glossiness = 0f });
            // Mirrored: its winding is reversed, so the renderer must flip face culling for it.
            Add("Green", Meshes.Cube(), new Vector3(-1.5f, 0.5f, 0f), new Vector3(-1f, 1f, 1f), new Material("Green") { Color = new EColor(0.1f, 0.8f, 0.1f), Glossiness = 0f });

            // Texels, top row white | yellow, bottom row red | blue, on an unlit quad facing the camera.
            var picture = new Texture("quadrants", 2, 2, new byte[]
            {
                255, 255, 255, 255,   255, 255, 0, 255,
                255, 0, 0, 255,       0, 0, 255, 255,
            });
            // The quad spans x from -0.8 to 0.8 and y from 1.5 to 2.5, so each texel covers 0.8 by
            // 0.5 and the texel centres lie at x = ±0.4 and y = 1.75 or 2.25.
            var quad = Add("Picture", Meshes.Quad(1.6f, 1f), new Vector3(0f, 2f, 2f), Vector3.One, new Material("Picture") { Texture = picture, Lit = false });
            // Keeps the picture's shadow off the floor, where the tests compare open ground with
            // the cubes' shadows.
            quad.CastShadows = false;
        }

        /// <summary>
        /// Returns the renderer so that the caller can change its shadow settings or keep hold of
        /// it.
        /// </summary>
        static MeshRenderer Add(string name, Mesh mesh, Vector3 position, Vector3 scale, Material material)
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

    [WindowFact]
    public void A_lit_scene_lands_where_the_camera_says_with_light_shadows_and_exact_texels_and_allocates_nothing()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flag is read when the window is created, so it must be set before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "world renderer test");
        try
        {
            using var scene = new Scene();
            // These are disposed at the end of the try block, in reverse order and before the
            // finally closes the window, while the graphics context they use still exists.
            using var textures = new TextureCache();
            // Whatever the renderer reports through this callback fails the test at once.
            using var renderer = new WorldRenderer(textures, message => Assert.Fail(message));
            scene.Host.Tick();
            // Uncounted frames first, so that one-time work such as uploads and shader set-up
            // stays out of the measurement below.
            for (int i = 0; i < 5; i++) Frame(renderer, scene);

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++) Frame(renderer, scene);
            // Counts managed memory of this thread alone. A single small object in any of the 30
            // frames makes the difference non-zero.
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(renderer.ShadowsDrawn, "the sun's shadow map was drawn");

            var shot = Capture(renderer, scene);
            try
            {
                // Set this variable to a folder to keep the picture for viewing; without it
                // nothing is written.
                if (Environment.GetEnvironmentVariable("ARCSHOT_TEST_SHOTS") is { Length: > 0 } keep)
                    Raylib.ExportImage(shot, Path.Combine(keep, "world-renderer.png"));
                var cam = scene.Camera;
                (byte R, byte G, byte B) At(Vector3 world, int radius = 2)
                {
                    // The projected y counts up from the bottom while image rows count down from
                    // the top, hence the flip: y = 100 becomes row 360 - 1 - 100 = 259.
                    var p = cam.WorldToScreenPoint(world);
                    return Average(shot, (int)p.X, Height - 1 - (int)p.Y, radius);
                }
                static int Sum((byte R, byte G, byte B) c) => c.R + c.G + c.B;

                // +X is to the right: the red cube is on the right half, the green one on the left.
                var redTop = At(new Vector3(1.5f, 1f, 0f));
                var greenTop = At(new Vector3(-1.5f, 1f, 0f));
                // The colour samples show that the drawing agrees with the camera. This pins the
                // direction itself, since a projection and a drawing mirrored alike would still
                // agree with each other.
                Assert.True(cam.WorldToScreenPoint(new Vector3(1.5f, 1f, 0f)).X > Width / 2f);
                Assert.True(redTop.R > 150 && redTop.G < 80 && redTop.B < 80, $"red cube's top {redTop}");
                Assert.True(greenTop.G > 150 && greenTop.R < 80 && greenTop.B < 80, $"mirrored green cube's lit top {greenTop}");

                // Tops face the sun, fronts face away from it.
                var redFront = At(new Vector3(1.5f, 0.5f, -0.5f));
                var greenFront = At(new Vector3(-1.5f, 0.5f, -0.5f));
                // The direction to the sun is (-1, 1, 1)/√3. Against the top's normal (0, 1, 0) it
                // gives about 0.58, against the front's (0, 0, -1) about -0.58, so the front gets
                // no direct sun.
                Assert.True(redTop.R > redFront.R + 60, $"red top {redTop} brighter than its front {redFront}");
                Assert.True(greenTop.G > greenFront.G + 60, $"green top {greenTop} brighter than its front {greenFront}");

                // Floor: open ground is lit; ground forward-right of each cube lies in its shadow.
                var open = At(new Vector3(0f, 0f, -3f));
                var openRight = At(new Vector3(3.5f, 0f, 1.5f));
                // A point at height h throws its shadow h to the right and h towards the camera.
                // The red cube's top, centred on (1.5, 1, 0), therefore lands around (2.5, 0, -1),
                // and the green one's around (-0.5, 0, -1).
                var behindRed = At(new Vector3(2.5f, 0f, -1f));
                var behindGreen = At(new Vector3(-0.5f, 0f, -1f));
                // Sums of three channels run from 0 to 765: open spots may differ by less than 30,
                // while a shadow must be more than 120 darker.
                Assert.True(Math.Abs(Sum(open) - Sum(openRight)) < 30, $"open floor is evenly lit: {open} vs {openRight}");
                Assert.True(Sum(behindRed) < Sum(open) - 120, $"the red cube's shadow {behindRed} against open floor {open}");
                Assert.True(Sum(behindGreen) < Sum(open) - 120, $"the mirrored cube's shadow {behindGreen} against open floor {open}");

                // Unlit texels come out exactly, the picture's top row at the top and its left column on the left.
                var cases = new (Vector3 Where, (byte, byte, byte) Texel)[]
                {
                    (new Vector3(-0.4f, 2.25f, 2f), (255, 255, 255)),
                    (new Vector3(0.4f, 2.25f, 2f), (255, 255, 0)),
                    (new Vector3(-0.4f, 1.75f, 2f), (255, 0, 0)),
                    (new Vector3(0.4f, 1.75f, 2f), (0, 0, 255)),
                };
                foreach (var (where, texel) in cases)
                {
                    var got = At(where, radius: 0); // the texel's centre: filtering blends towards its neighbours
                    // A few steps of tolerance per channel, since the sampled pixel rarely sits
                    // exactly on the texel's centre.
                    Assert.True(Near(got, texel, 6), $"texel at {where}: {got}, expected {texel}");
                }
            }
            finally
            {
                // The image's pixels are native memory that the garbage collector does not
                // release, so they are freed even when an assertion throws.
                Raylib.UnloadImage(shot);
            }

            // Moving a caster redraws the sun's map: the red cube's old shadow is gone.
            var oldShadow = scene.Camera.WorldToScreenPoint(new Vector3(2.5f, 0f, -1f));
            var openFloor = scene.Camera.WorldToScreenPoint(new Vector3(0f, 0f, -3f));
            // Three units away from the camera carries the shadow's centre from z = -1 to z = 2,
            // well clear of the sampled spot.
            scene.Red.Transform.Position += new Vector3(0f, 0f, 3f);
            scene.Host.Tick();
            Frame(renderer, scene);
            var moved = Capture(renderer, scene);
            try
            {
                var there = Average(moved, (int)oldShadow.X, Height - 1 - (int)oldShadow.Y, 2);
                var open = Average(moved, (int)openFloor.X, Height - 1 - (int)openFloor.Y, 2);
                Assert.True(Math.Abs(there.R + there.G + there.B - (open.R + open.G + open.B)) < 30, $"where the shadow was {there}, open floor {open}");
            }
            finally
            {
                Raylib.UnloadImage(moved);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [WindowFact]
    public void A_still_figure_keeps_its_bake_and_a_bent_bone_is_drawn_where_it_went()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "world renderer test");
        try
        {
            using var scene = new Scene();
            // An arm: a white bar of two bones standing on the floor left of the camera's middle, each
            // bone carrying its half.
            var root = new GameObject("Figure");
            root.Transform.Position = new Vector3(-3f, 0f, -1f);
            var bar = Meshes.Cube();
            // Turns the unit cube into a bar 0.3 thick whose height runs from 0 to 2, with its
            // foot at the figure's origin.
            var positions = bar.Vertices.ToArray().Select(v => new Vector3(v.X * 0.3f, (v.Y + 0.5f) * 2f, v.Z * 0.3f)).ToArray();
            var mesh = new Mesh("Arm");
            mesh.SetVertices(positions);
            mesh.SetNormals(bar.Normals.ToArray());
            // The vertices lie at heights 0 and 2, so the foot follows bone 0 and the top bone 1.
            // None sits at the joint, which is why a bend slants the whole bar instead of folding
            // it.
            mesh.SetBoneWeights(positions.Select(p => BoneWeight.Single(p.Y > 1f ? 1 : 0)).ToArray());
            mesh.SetIndices(bar.Indices.ToArray());
            var lower = new GameObject("Lower");
            lower.Transform.SetParent(root.Transform, false);
            var upper = new GameObject("Upper");
            upper.Transform.SetParent(lower.Transform, false);
            // The joint is at height 1, half way up the bar, and becomes the pivot for the bend.
            upper.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            var skin = root.AddComponent<SkinnedMeshRenderer>();
            skin.SharedMesh = mesh;
            skin.Bones = [lower.Transform, upper.Transform];
            // Comes after the bones are placed and assigned, because their present pose is the one
            // that fits the unbent mesh.
            skin.CaptureBindPoses();
            // Unlit white stays bright whichever way a face is turned to the sun, so the threshold
            // in White holds before and after the bend.
            skin.SharedMaterial = new Material("Arm") { Color = new EColor(1f, 1f, 1f), Lit = false };

            using var textures = new TextureCache();
            using var renderer = new WorldRenderer(textures, message => Assert.Fail(message));
            scene.Host.Tick();
            Frame(renderer, scene);
            int baked = renderer.SkinsBaked;
            // The figure is the scene's one skinned mesh, so the first draw bakes once.
            Assert.Equal(1, baked);
            for (int i = 0; i < 5; i++) Frame(renderer, scene);
            Assert.Equal(baked, renderer.SkinsBaked); // nothing moved: the first bake still holds

            var top = new Vector3(-3f, 1.8f, -1f);           // where the upper half stands
            var tipped = new Vector3(-2.5f, 0.5f, -1f);        // the middle of the bar once its top is bent 90° towards +X
            bool White((byte R, byte G, byte B) c) => c.R > 200 && c.G > 200 && c.B > 200;
            (byte, byte, byte) At(Raylib_cs.Image shot, Vector3 world)
            {
                var p = scene.Camera.WorldToScreenPoint(world);
                return Average(shot, (int)p.X, Height - 1 - (int)p.Y, 1);
            }
            var before = Capture(renderer, scene);
            try
            {
                Assert.True(White(At(before, top)), $"the upright arm's top {At(before, top)}");
                Assert.False(White(At(before, tipped)), $"nothing yet where the bent arm will lie {At(before, tipped)}");
            }
            finally { Raylib.UnloadImage(before); }

            // About the joint, a quarter turn takes the top's centre from (0, 2) to (1, 1) while
            // the foot stays at (0, 0). The bar's middle is then (0.5, 0.5), or (-2.5, 0.5, -1) in
            // the world, which is the point tipped.
            upper.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
            scene.Host.Tick();
            var after = Capture(renderer, scene);
            try
            {
                if (Environment.GetEnvironmentVariable("ARCSHOT_TEST_SHOTS") is { Length: > 0 } keep)
                    Raylib.ExportImage(after, Path.Combine(keep, "bent-arm.png"));
                // Capture draws as well, so it was the draw inside it that noticed the turned bone
                // and baked again.
                Assert.Equal(baked + 1, renderer.SkinsBaked);
                Assert.False(White(At(after, top)), $"the bent arm left its old place {At(after, top)}");
                Assert.True(White(At(after, tipped)), $"the bent arm where it went {At(after, tipped)}");
            }
            finally { Raylib.UnloadImage(after); }

            root.Transform.Position += new Vector3(0f, 0f, 0.5f); // the whole figure moves: bake again
            scene.Host.Tick();
            Frame(renderer, scene);
            // One bake for the bend and one for the move, on top of the first.
            Assert.Equal(baked + 2, renderer.SkinsBaked);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [WindowFact]
    public void A_surface_without_a_picture_comes_out_as_one_with_a_white_picture_lit_and_unlit()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "world renderer test");
        try
        {
            using var scene = new Scene();
            // Multiplying by white changes nothing, so a material with this texture should match
            // one that has none.
            var white = new Texture("white", 1, 1, [255, 255, 255, 255]);
            var colour = new EColor(0.3f, 0.6f, 0.9f);
            // Side by side over the picture: lit without and with the white picture, then unlit the same.
            var cases = new (float X, bool Lit, bool Pictured)[] { (-3f, true, false), (-1.8f, true, true), (1.8f, false, false), (3f, false, true) };
            foreach (var (x, lit, pictured) in cases)
            {
                var go = new GameObject($"Quad{x}");
                // At y = 3 and 0.8 high, the quads start at 2.6, just above the picture's top edge
                // at 2.5, and the spacing keeps them apart from each other.
                go.Transform.Position = new Vector3(x, 3f, 2f);
                go.AddComponent<MeshFilter>().SharedMesh = Meshes.Quad(1f, 0.8f);
                var r = go.AddComponent<MeshRenderer>();
                r.SharedMaterial = new Material($"Quad{x}") { Color = colour, Lit = lit, Glossiness = 0f, Texture = pictured ? white : null };
                r.CastShadows = false;
                // With shadows off both ways, the members of a pair differ in their texture and
                // place alone.
                r.ReceiveShadows = false;
            }
            using var textures = new TextureCache();
            using var renderer = new WorldRenderer(textures, message => Assert.Fail(message));
            scene.Host.Tick();
            for (int i = 0; i < 3; i++) Frame(renderer, scene);
            var shot = Capture(renderer, scene);
            try
            {
                (byte R, byte G, byte B) At(float x)
                {
                    var p = scene.Camera.WorldToScreenPoint(new Vector3(x, 3f, 2f));
                    return Average(shot, (int)p.X, Height - 1 - (int)p.Y, 1);
                }
                var litPlain = At(-3f);
                var unlitPlain = At(1.8f);
                Assert.True(Near(litPlain, At(-1.8f), 2), $"lit: without a picture {litPlain}, with a white one {At(-1.8f)}");
                Assert.True(Near(unlitPlain, At(3f), 2), $"unlit: without a picture {unlitPlain}, with a white one {At(3f)}");
                // The colour times 255 is 76.5, 153 and 229.5, so this also shows that unlit
                // colours reach the screen without a brightness curve.
                Assert.True(Near(unlitPlain, (77, 153, 230), 3), $"unlit colour as given: {unlitPlain}");
            }
            finally
            {
                Raylib.UnloadImage(shot);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Draws and presents one frame without reading it back, for warming up, for measuring and for
    /// letting a change take effect.
    /// </summary>
    static void Frame(WorldRenderer renderer, Scene scene)
    {
        Raylib.BeginDrawing();
        renderer.Draw(scene.Host.Engine);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Draws the scene afresh, so it can trigger a bake or a shadow redraw just as Frame does. The
    /// caller owns the returned image.
    /// </summary>
    static Raylib_cs.Image Capture(WorldRenderer renderer, Scene scene)
    {
        Raylib.BeginDrawing();
        renderer.Draw(scene.Host.Engine);
        // Raylib queues its own geometry, so the queue is flushed before the pixels are read. The
        // reading itself comes before EndDrawing, which swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return image;
    }

    /// <summary>The mean colour of the pixels within <paramref name="radius"/> of a point (top-left origin).</summary>
    static (byte R, byte G, byte B) Average(Raylib_cs.Image image, int x, int y, int radius)
    {
        int r = 0, g = 0, b = 0, n = 0;
        for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++)
            {
                // Points beyond the border take the nearest edge pixel, so the divisor stays at (2
                // * radius + 1) squared: 1, 9 or 25 for radius 0, 1 or 2.
                var c = Raylib.GetImageColor(image, Math.Clamp(x + dx, 0, image.Width - 1), Math.Clamp(y + dy, 0, image.Height - 1));
                r += c.R; g += c.G; b += c.B; n++;
            }
        return ((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    /// <summary>
    /// Each channel must be within the tolerance by itself; a large error in one is not evened out
    /// by the others.
    /// </summary>
    static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
