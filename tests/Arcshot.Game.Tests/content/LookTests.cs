/*
 * Checks the procedural look of the game by reading painted pixels, mesh geometry and line or
 * particle positions, without drawing to a screen. Pixel and FloorAt turn coordinates into colours
 * for the picture tests. Tests that need game objects create a headless host first, register the
 * content on it, and only then load or instantiate. The net and trail tests also step the host,
 * because their components update on a tick.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Rendering;
using Script;
using Script.Assets.Look;
using Script.SObject;
using Color = Arcshot.Engine.Rendering.Color;

namespace Arcshot.Game.Tests.content;

public class LookTests
{
    /// <summary>
    /// Pixels are stored row by row with four bytes each, in the order red, green, blue, alpha: in
    /// a picture 128 wide, (2, 1) starts at byte (128 + 2) * 4 = 520. The coordinates are not
    /// checked, so callers must stay inside the picture.
    /// </summary>
    static Color Pixel(Texture t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        var p = t.Pixels;
        return new Color(p[i] / 255f, p[i + 1] / 255f, p[i + 2] / 255f, p[i + 3] / 255f);
    }

    /// <summary>The floor's pixel under a court point.</summary>
    static Color FloorAt(Texture floor, float x, float z)
    {
        // One scale, taken from the width, serves both axes. Column 0 lies at x = -HalfWidth and
        // row 0 at z = FarZ, with z falling as the rows go down.
        float ppu = floor.Width / (2 * CourtTextures.HalfWidth);
        return Pixel(floor, (int)((x + CourtTextures.HalfWidth) * ppu), (int)((CourtTextures.FarZ - z) * ppu));
    }

    /// <summary>
    /// Static and lazy, so the floor is painted once and shared by all the cases below, although
    /// the test class is created anew for each.
    /// </summary>
    static readonly Lazy<Texture> Floor = new(() => CourtTextures.Floor());

    [Theory]
    // x, z → what the player sees there
    [InlineData(0f, CourtTextures.FreeThrowZ, "line")]
    [InlineData(CourtTextures.KeyHalfWidth, -4f, "line")]
    [InlineData(0f, -13.5f, "line")]                          // the top of the three-point arc
    [InlineData(CourtTextures.SideLine, -15f, "line")]
    [InlineData(CourtTextures.ThreePointCorner, 1f, "line")]  // a straight corner of the three-point line
    [InlineData(0f, -4f, "key")]
    [InlineData(1.5f, 1f, "key")]
    [InlineData(8f, -9f, "wood")]
    [InlineData(-10f, -20f, "wood")]
    [InlineData(24f, -10f, "apron")]
    [InlineData(0f, 10f, "apron")]
    [InlineData(0f, -30f, "wood")]                             // past the half-court line, the far half
    [InlineData(0f, CourtTextures.HalfCourt * 2f - CourtTextures.FreeThrowZ, "line")]  // the far free-throw line
    [InlineData(0f, -54f, "apron")]
    public void The_floor_shows_the_courts_lines_and_painted_key_on_maple(float x, float z, string kind)
    {
        // The colours are told apart by limits and by comparing channels, not by exact values, so
        // the floor may vary in shade within those limits.
        var c = FloorAt(Floor.Value, x, z);
        switch (kind)
        {
            case "line": Assert.True(c.R > 0.85f && c.G > 0.85f && c.B > 0.8f, $"{c} is not a white line"); break;
            case "key": Assert.True(c.B > c.R + 0.15f, $"{c} is not the blue key"); break;
            case "wood": Assert.True(c.R > c.B + 0.2f && c.R > 0.55f, $"{c} is not maple"); break;
            case "apron": Assert.True(c.R > c.B && c.R < 0.6f, $"{c} is not the dark apron"); break;
        }
    }

    [Fact]
    public void Ball_cards_painted_ahead_from_the_content_are_the_ones_the_game_loads()
    {
        // A warm-up that painted other pictures than the game asks for would be work thrown away.
        var root = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        var painted = LookContent.PrepareBallPictures(new Arcshot.Engine.Content.RecordLibrary(root, LookContent.NoAssets.Instance));
        using var host = new HeadlessHost(contentRoot: root);
        GameInstaller.Register(host.Engine);
        // A sprite that does not load becomes null here instead of throwing. Two missing ones
        // would then already break the count of six distinct pictures.
        var loaded = Enumerable.Range(0, 6).Select(i => Resources.LoadSprite(LookContent.BallPictures + i)?.Texture).ToArray();
        Assert.Equal(painted, loaded); // the very same pictures, not painted again
        Assert.Equal(6, loaded.Distinct().Count());
    }

    [Fact]
    public void The_backboard_is_clear_glass_with_an_opaque_white_border_and_square_above_the_ring()
    {
        // At 50 pixels per unit the board is 180 by 120 pixels.
        var board = CourtTextures.Backboard(3.6f, 2.4f, 0.3f, pixelsPerUnit: 50);
        // Board coordinates start at the middle of the bottom edge with y upwards, while rows
        // count from the top: (0, 1.8) lies near column 90, row 30.
        Color At(float x, float y) => Pixel(board, (int)((x + 1.8f) * 50), (int)((2.4f - y) * 50));
        Assert.True(At(0, 1.8f).A < 0.5f, "the glass is see-through");
        Assert.True(At(-1.76f, 1.2f).A > 0.95f && At(-1.76f, 1.2f).R > 0.95f, "the border is white");
        Assert.True(At(0.59f, 0.7f).A > 0.9f, "the square's side stands above the ring");
        Assert.True(At(0, 0.3f + 0.9f).A > 0.9f, "the square's top");
        Assert.True(At(0, 0.7f).A < 0.5f, "inside the square is glass");
    }

    [Fact]
    public void Balls_have_dark_seams_on_a_pebbled_surface()
    {
        // The equator is a seam, a point between the seams is not.
        foreach (var style in Enum.GetValues<BallLook.Style>())
        {
            var seam = BallLook.At(style, Vector3.Normalize(new Vector3(1, 0, 1)), 0.01f);
            var panel = BallLook.At(style, Vector3.Normalize(new Vector3(0.25f, 0.55f, 0.2f)), 0.01f);
            Assert.True(seam.R < 0.4f, $"{style}: seam {seam}");
            Assert.True(panel.R > seam.R + 0.2f, $"{style}: panel {panel} against seam {seam}");
        }
        var surface = BallLook.Surface(BallLook.Style.Classic, 128, 64);
        // A row away from the poles and seams varies: grain, not a flat colour.
        var row = Enumerable.Range(0, 128).Select(x => Pixel(surface, x, 16).R).Where(r => r > 0.5f).ToArray();
        // Seam pixels were dropped by the 0.5 limit on red, so the spread measured is that of the
        // panels alone. If no pixel had passed, Max would throw and the test would still fail.
        Assert.True(row.Max() - row.Min() > 0.05f);
    }

    [Fact]
    public void The_six_balls_look_different_on_the_stand_and_on_their_cards()
    {
        using var host = new HeadlessHost();
        LookContent.Register(host.Engine);
        var balls = Resources.LoadAll<BallConfig>(global::Config.Path.CONFIG_BALLS);
        Assert.Equal(LookContent.BallTypes, balls.Length);
        var looks = new List<Vector3>();
        foreach (var ball in balls)
        {
            Assert.NotNull(ball.Material!.Texture);
            var picture = ball.Sprite!.Texture!;
            Assert.Equal(0f, Pixel(picture, 0, 0).A);                                  // round, on a clear ground
            Assert.Equal(1f, Pixel(picture, picture.Width / 2, picture.Height / 2).A);
            // What the ball shows: its tint on its surface, averaged over the picture.
            var sum = Vector3.Zero;
            int n = 0;
            for (int y = 0; y < picture.Height; y += 2)
                for (int x = 0; x < picture.Width; x += 2)
                {
                    var c = Pixel(picture, x, y);
                    // Clear and half-covered pixels are left out, so the empty ground and a soft
                    // rim do not pull the average.
                    if (c.A < 1f) continue;
                    sum += new Vector3(c.R, c.G, c.B);
                    n++;
                }
            looks.Add(sum / n);
        }
        // Compares each pair once, 15 pairs for six balls, by the distance between their mean
        // colours with channels from 0 to 1.
        for (int i = 0; i < looks.Count; i++)
            for (int j = i + 1; j < looks.Count; j++)
                Assert.True(Vector3.Distance(looks[i], looks[j]) > 0.06f, $"{balls[i].Name} and {balls[j].Name} look alike: {looks[i]} {looks[j]}");
    }

    [Theory]
    // the lowest elevation kept, in degrees
    [InlineData(-6f)]
    [InlineData(0f)]
    [InlineData(-20f)]
    public void The_sky_dome_covers_every_direction_above_its_cut_and_leaves_out_the_rings_below(float lowest)
    {
        var sphere = Meshes.Sphere(180f, 32, 16);
        var dome = SurroundingsLook.SkyDome(180f, 32, 16, lowest);
        var v = dome.Vertices.ToArray();
        var i = dome.Indices.ToArray();

        // Tells whether a ray from the origin along dir meets a triangle, by the Möller–Trumbore
        // method. The origin is the centre of the dome.
        bool Hits(Vector3 dir)
        {
            for (int t = 0; t < i.Length; t += 3)
            {
                // A ray from the centre through the triangle (either winding).
                Vector3 a = v[i[t]], e1 = v[i[t + 1]] - a, e2 = v[i[t + 2]] - a;
                var p = Vector3.Cross(dir, e2);
                float det = Vector3.Dot(e1, p);
                // A determinant near zero means the ray runs parallel to the triangle or the
                // triangle has no area, and the division below would blow up.
                if (MathF.Abs(det) < 1e-6f) continue;
                // This is the ray's origin minus a, and the origin is zero. Dividing by det here
                // already scales u, w and the distance.
                var s = -a / det;
                float u = Vector3.Dot(s, p), w = Vector3.Dot(dir, Vector3.Cross(s, e1));
                // The small slack keeps a ray that runs exactly along a shared edge from slipping
                // between two triangles. The last term is the distance along the ray, which must
                // be positive, or a triangle on the opposite side would count as sky.
                if (u >= -1e-4f && w >= -1e-4f && u + w <= 1f + 1e-4f && Vector3.Dot(e2, Vector3.Cross(s, e1)) > 0f) return true;
            }
            return false;
        }

        // The azimuth step of 11° is out of step with the dome's 32 segments of 11.25°, so the
        // rays meet the segments at shifting places. Starting from 0° the elevation reaches 90°
        // exactly; from -6° it ends at 84°.
        for (float elevation = lowest; elevation <= 90f; elevation += 7.5f)
            for (float azimuth = 0f; azimuth < 360f; azimuth += 11f)
            {
                float el = elevation * MathF.PI / 180f, az = azimuth * MathF.PI / 180f;
                var dir = new Vector3(MathF.Cos(el) * MathF.Cos(az), MathF.Sin(el), MathF.Cos(el) * MathF.Sin(az));
                Assert.True(Hits(dir), $"no sky at elevation {elevation}°, azimuth {azimuth}°");
            }
        // What lies wholly under the cut is gone (a ring of the sphere spans 11.25°).
        float floor = 180f * MathF.Sin((lowest - 11.25f) * MathF.PI / 180f);
        // A triangle may dip below the cut, but its highest corner must lie less than one ring
        // under it. For a cut at 0° that limit is 180 * sin(-11.25°), about -35.1.
        for (int t = 0; t < i.Length; t += 3)
            Assert.True(MathF.Max(v[i[t]].Y, MathF.Max(v[i[t + 1]].Y, v[i[t + 2]].Y)) > floor, "a triangle wholly below the cut was kept");
        // The share allowed is the upper half, plus the degrees below the horizon out of 180, plus
        // 0.08 of leeway, a little more than one ring of 16 (0.0625). A cut at -20° may keep about
        // 0.69 of the sphere, a cut at 0° 0.58.
        Assert.True(dome.IndexCount < sphere.IndexCount * (0.5f + MathF.Max(0f, -lowest) / 180f + 0.08f), $"{dome.IndexCount / 3} of the sphere's {sphere.IndexCount / 3} triangles kept");
    }

    [Fact]
    public void The_stands_face_the_court()
    {
        using var host = new HeadlessHost();
        LookContent.Register(host.Engine);
        var surroundings = EngineObject.Instantiate(Resources.Load(LookContent.Surroundings)!);
        var stands = surroundings.GetComponentsInChildren<MeshFilter>().Where(f => f.Name.StartsWith("Stand", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, stands.Count);
        foreach (var stand in stands)
        {
            var mesh = stand.SharedMesh!;
            var centre = stand.Transform.TransformPoint(mesh.Bounds.Center);
            var toCourt = Vector3.Normalize(new Vector3(0, 4, -10) - centre);
            var i = mesh.GetIndices(0);
            var v = mesh.Vertices;
            // The order of the first triangle's corners decides which way this vector points, so
            // swapping two indices would turn the stand's face away.
            var face = Vector3.Normalize(Vector3.Cross(v[i[1]] - v[i[0]], v[i[2]] - v[i[0]]));
            // A dot product above 0.3 allows up to about 72° between the face and the direction to
            // the court.
            Assert.True(Vector3.Dot(face, toCourt) > 0.3f, $"{stand.Name} faces {face}");
            Assert.True(Vector3.Dot(mesh.Normals[0], face) > 0.99f, $"{stand.Name}: its normals agree with its winding");
        }
    }

    [Fact]
    public void The_net_is_drawn_as_cords_that_follow_the_cloth()
    {
        using var host = new HeadlessHost();
        const int columns = 8, rows = 3;
        var go = new GameObject("Net");
        // The net is a tube of unit radius, stored row by row, so vertex (r, c) has index r *
        // columns + c. The strands component gets the same columns and rows before the first tick,
        // because it has to read the mesh by that layout.
        var vertices = new Vector3[columns * rows];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                vertices[r * columns + c] = new Vector3(MathF.Sin(c * MathF.Tau / columns), -r, MathF.Cos(c * MathF.Tau / columns));
        var mesh = new Mesh("net");
        mesh.SetVertices(vertices);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        go.AddComponent<LineRenderer>();
        var strands = go.AddComponent<NetStrands>();
        strands.columns = columns;
        strands.rows = rows;
        host.Tick();

        var line = go.GetComponent<LineRenderer>()!;
        // The cloth mesh only supplies positions: its own renderer is off, and the line renderer
        // shows the cords.
        Assert.False(renderer.Enabled);
        Assert.True(line.Segments);
        // Two rows of 8 cells with two diagonals each make 32 segments, and one more per column
        // makes 40. Each segment has its own two points, hence 80.
        Assert.Equal((columns * (rows - 1) * 2 + columns) * 2, line.PositionCount);
        // The first cell's two diagonals.
        Assert.Equal(vertices[0], line.GetPosition(0));
        // Index columns + 1 is one row down and one column on. The second diagonal crosses it,
        // from vertex 1 to vertex 8.
        Assert.Equal(vertices[columns + 1], line.GetPosition(1));
        Assert.Equal(vertices[1], line.GetPosition(2));
        Assert.Equal(vertices[columns], line.GetPosition(3));

        // Moves the vertex at the end of the first cord. The line must pick up the change on the
        // next tick, without the mesh being assigned again.
        mesh.EditVertices()[columns + 1] = new Vector3(0, -5, 0);
        host.Tick();
        Assert.Equal(new Vector3(0, -5, 0), line.GetPosition(1));
    }

    [Fact]
    public void A_spun_ball_leaves_a_fading_trail_of_sparks_along_its_flight()
    {
        using var host = new HeadlessHost();
        Script.Assets.Court.CourtContent.Register(host.Engine);
        var ball = EngineObject.Instantiate(Resources.Load(Script.Assets.Court.CourtContent.Ball)!).GetComponent<Ball>()!;
        // Kinematic, so that gravity does not move the ball and the loop below alone sets its
        // path.
        ball.Rigidbody!.IsKinematic = true;
        ball.TrailCreate();
        var sparks = ball.trailTemp!.GetComponent<ParticleSystem>()!;
        for (int i = 0; i < 30; i++)
        {
            // The ball moves 0.2 units a tick and ends at x = 5.8, so the trail must still hold a
            // spark below x = 4.8.
            ball.Transform.Position = new Vector3(i * 0.2f, 5, 0);
            host.Tick();
        }
        var particles = sparks.Particles.ToArray();
        Assert.InRange(particles.Length, 10, sparks.MaxParticles);
        // Left behind in the air: spread back along the path, not carried with the ball.
        Assert.True(particles.Min(p => p.Position.X) < ball.Transform.Position.X - 1f);
        // Older sparks have faded more.
        var oldest = particles.MaxBy(p => p.Age);
        var youngest = particles.MinBy(p => p.Age);
        Assert.True(oldest.ColorAt(sparks.EndColor).A < youngest.ColorAt(sparks.EndColor).A);

        // The trail's end is checked only after another tick.
        ball.TrailDestroy();
        host.Tick();
        Assert.False(sparks.IsAlive);
    }
}
