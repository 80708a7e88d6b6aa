/*
 * Checks how a camera maps between world points, screen pixels, clip space and rays, in
 * perspective and orthographic views. MakeCamera gives the tests one lens, and all but the last
 * pass a fixed 1280×720 size, so expected pixels can be worked out by hand. WorldToScreenPoint is
 * first held against listed values; later tests take points there and back, or compare the
 * matrices and rays with ScreenToWorldPoint. The last test leaves the size to the platform.
 */
using System.Numerics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Mathematics;
using Arcshot.Engine.Rendering;
using static Arcshot.Engine.Tests.Rendering.MeshChecks;

namespace Arcshot.Engine.Tests.Rendering;

public class CameraTests
{
    static readonly Vector2 Screen = new(1280f, 720f);
    /// <summary>
    /// Tangent of half the 60° field of view: at distance d the view reaches d·Tan30 above and
    /// below its centre, about 5.77 at distance 10.
    /// </summary>
    static readonly float Tan30 = MathF.Tan(30f * Rotation.Deg2Rad);

    static Camera MakeCamera(bool orthographic, Vector3 position = default, Vector3 euler = default)
    {
        var go = new GameObject("camera");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        // Both lens values are set for either kind: the field of view shapes the perspective view,
        // the orthographic size is half the height of the flat one.
        camera.FieldOfView = 60f;
        camera.OrthographicSize = 5f;
        return camera;
    }

    // camera kind, camera yaw, world point → expected screen point (x, y pixels from the bottom-left; z distance in front)
    public static TheoryData<string, bool, float, Vector3, Vector3> Conventions => new()
    {
        { "straight ahead lands at the centre", false, 0f, new(0f, 0f, 10f), new(640f, 360f, 10f) },
        { "+X lands right of centre", false, 0f, new(1f, 0f, 10f), new(640f + 640f / (Tan30 * 10f * 16f / 9f), 360f, 10f) },
        { "+Y lands above centre", false, 0f, new(0f, 1f, 10f), new(640f, 360f + 360f / (Tan30 * 10f), 10f) },
        { "the top edge of the view", false, 0f, new(0f, 10f * Tan30, 10f), new(640f, 720f, 10f) },
        { "the bottom-left corner is the origin", false, 0f, new(-10f * Tan30 * 16f / 9f, -10f * Tan30, 10f), new(0f, 0f, 10f) },
        { "a turned camera sees its own forward at the centre", false, 90f, new(10f, 0f, 0f), new(640f, 360f, 10f) },
        { "a turned camera has its right where it turned from", false, 90f, new(10f, 0f, -1f), new(640f + 640f / (Tan30 * 10f * 16f / 9f), 360f, 10f) },
        { "flat: straight ahead at the centre", true, 0f, new(0f, 0f, 3f), new(640f, 360f, 3f) },
        { "flat: the size is half the height", true, 0f, new(0f, 5f, 30f), new(640f, 720f, 30f) },
        { "flat: width follows the aspect", true, 0f, new(5f * 16f / 9f, -5f, 1f), new(1280f, 0f, 1f) },
    };

    /// <summary>
    /// For example (1, 0, 10) in perspective: half the width there is 5.77·16/9 ≈ 10.26, so x = 640
    /// + 640/10.26 ≈ 702. In the flat view y = 5 lands on the top edge, 720, at any distance. The
    /// tolerance covers the depth in z along with the pixels.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conventions))]
    public void World_points_land_where_the_screen_conventions_say(string because, bool orthographic, float yaw, Vector3 world, Vector3 expected)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(orthographic, euler: new Vector3(0f, yaw, 0f));

        var screen = camera.WorldToScreenPoint(world, Screen);

        Assert.True(Vector3.Distance(expected, screen) < 1e-2f, $"{because}: expected {expected}, got {screen}");
    }

    public static TheoryData<bool> Kinds => new() { false, true };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Screen_and_world_points_turn_into_each_other(bool orthographic)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(orthographic, new Vector3(1f, 4f, -12f), new Vector3(15f, 30f, 5f));
        // Two corners, the centre and a point between, at different depths. The third number is
        // the distance in front of the camera; a pixel alone would stand for a whole line of world
        // points.
        var screens = new[] { new Vector3(0f, 0f, 1f), new Vector3(640f, 360f, 7.5f), new Vector3(1280f, 720f, 40f), new Vector3(100f, 650f, 0.5f) };

        foreach (var s in screens)
        {
            var world = camera.ScreenToWorldPoint(s, Screen);
            Near(s, camera.WorldToScreenPoint(world, Screen), 1e-2f);
        }
        // The way round from the world needs a point in front of the camera, as this one is. Its
        // tolerance is in world units, not pixels, hence the smaller number.
        var p = new Vector3(2f, 3f, 4f);
        Near(p, camera.ScreenToWorldPoint(camera.WorldToScreenPoint(p, Screen), Screen), 1e-3f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_matrices_project_as_the_screen_points_do(bool orthographic)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(orthographic, new Vector3(-3f, 2f, 1f), new Vector3(-10f, 200f, 0f));
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 100f;
        // View comes first and projection second because Vector4.Transform treats the vector as a
        // row multiplied from the left. Swapping the factors would project before the point is in
        // camera space.
        var viewProjection = camera.ViewMatrix * camera.GetProjectionMatrix(Screen.X / Screen.Y);

        // The near plane is depth −1 and the far plane +1.
        foreach (var (s, depth) in new (Vector3, float?)[] { (new(300f, 200f, 0.5f), -1f), (new(1000f, 700f, 100f), 1f), (new(640f, 360f, 20f), null) })
        {
            var world = camera.ScreenToWorldPoint(s, Screen);
            var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
            // The division by W gives coordinates from −1 to 1, which the next line stretches to
            // pixels with y upwards: 0 becomes 640 across and 360 up.
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var pixels = (new Vector2(ndc.X, ndc.Y) + Vector2.One) * 0.5f * Screen;
            Near(new Vector3(s.X, s.Y, 0f), new Vector3(pixels, 0f), 1e-2f);
            // The point at distance 20 has no depth listed, since depth between the planes differs
            // between the two kinds of view; its pixel is still checked.
            if (depth is { } d) Assert.Equal(d, ndc.Z, 3);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_ray_through_a_screen_point_passes_every_world_point_under_it(bool orthographic)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(orthographic, new Vector3(0f, 1f, -5f), new Vector3(20f, -35f, 0f));
        var s = new Vector2(200f, 600f);

        var ray = camera.ScreenPointToRay(s, Screen);

        // The ray starts on the near plane under the pixel, not at the camera's position. In the
        // flat view that start shifts with the pixel while the direction stays the same.
        Near(camera.ScreenToWorldPoint(new Vector3(s, camera.NearClipPlane), Screen), ray.Origin);
        var far = camera.ScreenToWorldPoint(new Vector3(s, 50f), Screen);
        // Compared with a normalized vector, so the ray's direction must have length 1 as well as
        // point at the pixel's world point 50 units ahead.
        Near(Vector3.Normalize(far - ray.Origin), ray.Direction);
        var centre = camera.ScreenPointToRay(Screen / 2f, Screen);
        Near(camera.Transform.Forward, centre.Direction);
    }

    [Fact]
    public void Without_a_size_given_the_platform_screen_is_used()
    {
        using var host = new HeadlessHost();
        // An upright screen, so swapped width and height would show: the aspect is 0.5625 and the
        // centre is (360, 640).
        host.Platform.ScreenSize = (720, 1280);
        var camera = MakeCamera(false);

        Assert.Equal(720f / 1280f, camera.Aspect, 5);
        Near(new Vector3(360f, 640f, 4f), camera.WorldToScreenPoint(new Vector3(0f, 0f, 4f)), 1e-3f);
        Near(new Vector3(0f, 0f, 4f), camera.ScreenToWorldPoint(new Vector3(360f, 640f, 4f)), 1e-4f);

        // An assigned aspect stays in force until ResetAspect, which brings back the ratio of the
        // platform's screen.
        camera.Aspect = 2f;
        Assert.Equal(2f, camera.Aspect);
        camera.ResetAspect();
        Assert.Equal(720f / 1280f, camera.Aspect, 5);
    }
}
