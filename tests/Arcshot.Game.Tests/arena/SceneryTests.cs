/*
 * Checks three pieces of scenery, each in its own headless host: a turning sky, a mesh turned
 * inside out and a background sprite fitted to the camera. The tests share no state. Each sets up
 * its component, lets the engine run it by ticking or by activating the object, and then reads the
 * transform or mesh it changed.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Rendering;

namespace Arcshot.Game.Tests.arena;

public class SceneryTests
{
    /// <summary>
    /// The speed is in degrees per frame, so 60 frames at 0.5 make 30 degrees. At -0.5 the turn is
    /// -30, which is read back as 330.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 30f)]
    [InlineData(-0.5f, 330f)]
    public void Sky_turns_per_frame_about_its_up_axis(float speed, float yawAfter60Frames)
    {
        using var host = new HeadlessHost();
        var sky = new GameObject("sky").AddComponent<SkysController>();
        sky.speedAngle = speed;
        host.Frames(60);
        Assert.Equal(yawAfter60Frames, sky.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Flipped_meshes_face_inwards_and_the_shared_mesh_is_untouched()
    {
        using var host = new HeadlessHost();
        var shared = Meshes.Cube(2f);
        var go = new GameObject("room");
        var filter = go.AddComponent<MeshFilter>();
        filter.SharedMesh = shared;
        var flip = go.AddComponent<FlipNormals>();
        flip._meshFilters.Add(filter);
        // The flip is expected after a single tick, on a mesh of the filter's own, so other users
        // of the shared cube keep their outward normals.
        host.Tick();
        var own = filter.SharedMesh!;
        Assert.NotSame(shared, own);
        // Every normal now points towards the centre: dot(normal, position) < 0.
        for (int i = 0; i < own.VertexCount; i++) Assert.True(Vector3.Dot(own.Normals[i], own.Vertices[i]) < 0);
        for (int i = 0; i < shared.VertexCount; i++) Assert.True(Vector3.Dot(shared.Normals[i], shared.Vertices[i]) > 0);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Background_covers_the_flat_camera_view(int w, int h)
    {
        using var host = new HeadlessHost();
        host.Platform.ScreenSize = (w, h);
        var cam = new GameObject("cam").AddComponent<Arcshot.Engine.Rendering.Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        cam.IsMain = true;
        var go = new GameObject("bg");
        // Kept inactive until the sprite, the scaling component and the off-centre position are
        // set, with the main camera already in place to be measured.
        go.SetActive(false);
        go.Transform.Position = new Vector3(3, 3, 3);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite("Sprite/bg", new Texture("bg", 400, 200)) { PixelsPerUnit = 100 };
        go.AddComponent<ScalabilitySprite>();
        go.SetActive(true);
        // The orthographic size is half the view's height, so 5 gives 10 units; 1280 x 720 is then
        // about 17.78 wide. The sprite is 4 x 2 units, so it needs a scale of about 4.44 to fill
        // that width, or 5 to fill the height of the upright screen.
        float viewH = 10f, viewW = viewH * w / h;
        var size = renderer.Sprite.Bounds.Size * new Vector3(go.Transform.LocalScale.X, go.Transform.LocalScale.Y, 1);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        if (w >= h) Assert.Equal(viewW, size.X, 3);
        else Assert.Equal(viewH, size.Y, 3);
        Assert.Equal(0f, go.Transform.LocalScale.Z);
    }
}
