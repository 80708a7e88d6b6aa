/*
 * Builds the court once as engine objects in a headless host and then draws it on demand. The
 * constructor makes the host's engine current, adds camera, sun and meshes from the layout's
 * numbers, lays the overlay canvas on top and ticks once. Net and figures are merged into single
 * meshes by Strands and AddFigure, while boxes and spheres share one mesh each and differ by
 * scale. Draw then only runs the two renderers, which share one texture cache.
 */
using System.Numerics;
using Arcshot.Desktop.Rendering;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Mathematics;
using Arcshot.Engine.Rendering;
using Arcshot.Engine.UI;
using Script.Templates.Ui;

namespace Arcshot.RenderBench;

/// <summary>
/// The same court as engine objects (mesh renderers, two skinned figures, a sun with shadows) drawn by
/// <see cref="WorldRenderer"/>, and the same UI load (30 panels, 12 texts) as a screen canvas of
/// images and texts drawn by <see cref="UiRenderer"/>.
/// </summary>
internal sealed class EngineScene : IDisposable
{
    readonly HeadlessHost host;
    readonly TextureCache textures = new();
    readonly Fonts fonts = new(Console.Error.WriteLine);
    readonly WorldRenderer renderer;
    readonly UiRenderer ui;

    public EngineScene(CourtLayout court, Color skyColor, (int Width, int Height) screen, bool shadows)
    {
        host = new HeadlessHost();
        host.Platform.ScreenSize = screen;
        // The objects below are created without naming an engine, so this one must be current
        // before the first of them.
        host.Engine.MakeCurrent();
        renderer = new WorldRenderer(textures, Console.Error.WriteLine);
        ui = new UiRenderer(fonts, textures);
        RenderSettings.For(host.Engine).SkyColor = skyColor;

        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = CourtLayout.FieldOfView;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 200f;
        camera.Transform.Position = CourtLayout.CameraPosition;
        camera.Transform.Rotation = Rotation.LookRotation(CourtLayout.CameraTarget - CourtLayout.CameraPosition);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Shadows = shadows;
        sun.Transform.Rotation = Rotation.LookRotation(WorldRenderer.DefaultSunDirection);

        Add("Floor", Meshes.Plane(CourtLayout.FloorSize.X, CourtLayout.FloorSize.Z), Vector3.Zero, Vector3.One,
            new Material("Floor") { Color = CourtLayout.FloorColor, Glossiness = 0.35f });

        var cube = Meshes.Cube();
        // One material per distinct colour: the six palette colours give six materials for 60
        // boxes.
        var boxMaterials = new Dictionary<Color, Material>();
        foreach (var box in court.Boxes)
        {
            if (!boxMaterials.TryGetValue(box.Color, out var m)) boxMaterials[box.Color] = m = new Material("Seat") { Color = box.Color };
            Add("Box", cube, box.Centre, box.Size, m);
        }

        // Radius 0.5 makes the mesh one unit across, so scaling by twice the wanted radius fits
        // it: 0.5 x 0.07 = 0.035 for the rim, 0.5 x 0.24 = 0.12 for the ball.
        var sphere = Meshes.Sphere(0.5f, 16, 16);
        var rim = new Material("Rim") { Color = CourtLayout.RimColor, Glossiness = 0.6f };
        foreach (var p in court.RimBalls) Add("Rim", sphere, p, new Vector3(CourtLayout.RimBallRadius * 2f), rim);

        Add("Net", Strands(court.NetLines, 0.008f), Vector3.Zero, Vector3.One, new Material("Net") { Color = CourtLayout.NetColor });

        foreach (var figure in court.Figures) AddFigure(figure);

        Add("Ball", sphere, CourtLayout.BallCentre, new Vector3(CourtLayout.BallRadius * 2f),
            new Material("Ball") { Color = CourtLayout.BallColor, Glossiness = 0.5f });

        AddOverlay(screen);
        host.Tick(); // the canvas lays itself out
    }

    /// <summary>The overlay's panels and texts (see <see cref="Overlay"/>) as a canvas of engine UI elements.</summary>
    static void AddOverlay((int Width, int Height) screen)
    {
        var canvas = Canvas.Create("Overlay", new Vector2(screen.Width, screen.Height), 0);
        // Overlay positions count down from the top left while the canvas counts up, hence the
        // negated Y below: 40 under the top edge becomes -40.
        var topLeft = new Vector2(0f, 1f);
        for (int i = 0; i < Overlay.PanelCount; i++)
        {
            var r = Overlay.Panel(i, screen.Width, screen.Height);
            var rect = UiFactory.Rect("Panel", canvas.Transform, topLeft, new Vector2(r.X, -r.Y), new Vector2(r.Width, r.Height), topLeft);
            var c = Overlay.PanelColor(i);
            UiFactory.Image(rect, new Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f), cornerRadius: r.Height * 0.15f);
        }
        for (int i = 0; i < Overlay.Texts.Length; i++)
        {
            var p = Overlay.TextPosition(i, screen.Width, screen.Height);
            var rect = UiFactory.Rect("Text", canvas.Transform, topLeft, new Vector2(p.X, -p.Y), new Vector2(200f, 24f), topLeft);
            var text = UiFactory.Text(rect, Overlay.Texts[i], 24f, new Color(0.96f, 0.96f, 0.96f), TextAlign.Left);
            text.ShadowColor = new Color(0f, 0f, 0f, 0f);
        }
    }

    public Arcshot.Engine.Engine Engine => host.Engine;
    /// <summary>
    /// Passes on the renderer's own answer, not the flag given to the constructor.
    /// </summary>
    public bool ShadowsDrawn => renderer.ShadowsDrawn;

    /// <summary>The 3D view and the canvas over it.</summary>
    public void Draw()
    {
        // The world goes first so that the canvas lands on top of it.
        renderer.Draw(host.Engine);
        ui.Draw(host.Engine);
    }

    static void Add(string name, Mesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>One skinned mesh of fifteen capsules, each following its own bone.</summary>
    static void AddFigure(CourtLayout.Figure figure)
    {
        var root = new GameObject("Figure");
        root.Transform.Position = figure.Feet;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        var weights = new List<BoneWeight>();
        var bones = new Transform?[figure.Parts.Length];
        for (int i = 0; i < figure.Parts.Length; i++)
        {
            var part = figure.Parts[i];
            var axis = part.End - part.Start;
            float length = axis.Length();
            // The round ends add a radius each: a thigh with 0.40 between centres and radius 0.08
            // becomes 0.56 tall, its middle 0.70 above the feet.
            var capsule = Meshes.Capsule(part.Radius, length + 2f * part.Radius, 12, 4);
            // The lower bound avoids dividing by zero for a zero-length part; FromUp still returns
            // a finite rotation for the zero direction that results.
            var turn = FromUp(axis / MathF.Max(length, 1e-6f));
            var middle = (part.Start + part.End) * 0.5f;
            // Taken before this capsule's vertices are added, since its indices count from zero
            // and must be shifted past the earlier ones.
            int first = positions.Count;
            foreach (var v in capsule.Vertices) positions.Add(Vector3.Transform(v, turn) + middle);
            foreach (var n in capsule.Normals) normals.Add(Vector3.Transform(n, turn));
            foreach (int k in capsule.Indices) indices.Add(first + k);
            for (int k = 0; k < capsule.VertexCount; k++) weights.Add(BoneWeight.Single(i));
            var bone = new GameObject("Bone" + i);
            bone.Transform.SetParent(root.Transform, false);
            // The bone gets the capsule's middle but not its turn, which is already in the
            // vertices.
            bone.Transform.LocalPosition = middle;
            bones[i] = bone.Transform;
        }
        var mesh = new Mesh("Figure");
        mesh.SetVertices(positions.ToArray());
        mesh.SetNormals(normals.ToArray());
        mesh.SetBoneWeights(weights.ToArray());
        mesh.SetIndices(indices.ToArray());
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = bones;
        // Has to follow placing the bones and assigning Bones: the pose they stand in now becomes
        // the rest pose the mesh was built for.
        skin.CaptureBindPoses();
        skin.SharedMaterial = new Material("Skin") { Color = figure.Color, Glossiness = 0.3f };
    }

    /// <summary>
    /// Turns +Y onto the direction. The cross product gives the axis and the sine, the dot product
    /// the cosine; for the hips, which point along +X, that is 90 degrees about -Z.
    /// </summary>
    static Quaternion FromUp(Vector3 direction)
    {
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        float sin = axis.Length(), cos = Vector3.Dot(Vector3.UnitY, direction);
        // Along the Y axis the cross product vanishes and axis / sin has no meaning: upwards needs
        // no turn, downwards a half turn about a horizontal axis.
        if (sin < 1e-6f) return cos > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, cos));
    }

    /// <summary>Thin square strands along the given segments, as one mesh (four sides each, fronts outwards).</summary>
    static Mesh Strands((Vector3 A, Vector3 B)[] lines, float thickness)
    {
        // Each side has its own four vertices so that its normal stays flat. A strand takes 16
        // vertices and 24 indices, the 200 of the net 3200 and 4800; the strand ends stay open.
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        foreach (var (a, b) in lines)
        {
            // The two ends must differ, as a zero-length segment gives NaN here and in its
            // corners.
            var d = Vector3.Normalize(b - a);
            // A helper axis nearly parallel to d would make the cross product vanish, so steep
            // strands use X. The net's top row, with |d.Y| about 0.92, takes that branch.
            var u = Vector3.Normalize(Vector3.Cross(d, MathF.Abs(d.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX)) * (thickness / 2f);
            var w = Vector3.Normalize(Vector3.Cross(d, u)) * (thickness / 2f);
            Span<Vector3> sides = [u, w, -u, -w];
            for (int s = 0; s < 4; s++)
            {
                // n leads from the centre line to the middle of a side and across spans half its
                // width, so the corners lie at n plus or minus across.
                var n = sides[s];
                var across = sides[(s + 1) % 4];
                int first = positions.Count;
                positions.Add(a + n - across);
                positions.Add(a + n + across);
                positions.Add(b + n + across);
                positions.Add(b + n - across);
                var normal = Vector3.Normalize(n);
                for (int k = 0; k < 4; k++) normals.Add(normal);
                // Fronts are where the corners run clockwise: the face normal is Cross(b - a, c - a).
                bool outward = Vector3.Dot(Vector3.Cross(positions[first + 1] - positions[first], positions[first + 2] - positions[first]), normal) > 0f;
                if (outward) indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
                else indices.AddRange([first, first + 2, first + 1, first, first + 3, first + 2]);
            }
        }
        var mesh = new Mesh("Net");
        mesh.SetVertices(positions.ToArray());
        mesh.SetNormals(normals.ToArray());
        mesh.SetIndices(indices.ToArray());
        return mesh;
    }

    public void Dispose()
    {
        // The renderer goes before the texture cache it was built with, and the host holding the
        // engine goes last.
        renderer.Dispose();
        textures.Dispose();
        fonts.Dispose();
        host.Dispose();
    }
}
