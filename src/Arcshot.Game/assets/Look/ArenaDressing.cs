using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Script.Assets.Court;
using Color = Arcshot.Engine.Rendering.Color;
using static Script.Assets.Look.CourtTextures;
using static Script.Assets.Look.SurroundingsLook;

namespace Script.Assets.Look;

/// <summary>
/// What dresses the arena above the stands: the scoreboard on the far wall, light rigs on trusses
/// over the stands (low enough that the sky stays in view above them), banners on the walls and a
/// lit band along their tops. Shapes of one material are merged, so the whole costs a few draws.
/// </summary>
public static class ArenaDressing
{
    /// <summary>The scoreboard's middle, and its face's size, in court units.</summary>
    public static Vector3 ScoreboardAt(float farZ) => new(0f, 14.6f, farZ - 1.1f);
    public static readonly Vector2 ScoreboardSize = new(11f, 4.6f);
    /// <summary>How high the trusses hang.</summary>
    public const float TrussHeight = 22f;

    static readonly Material Steel = new("Truss") { Color = Color.FromHex("#6F7784"), Glossiness = 0.5f };
    static readonly Material Housing = new("LampHousing") { Color = Color.FromHex("#1C1F26"), Glossiness = 0.3f };
    static readonly Material Lens = new("LampLens") { Color = Color.FromHex("#FFF4D6"), Lit = false };
    static readonly Material BoardCase = new("ScoreboardCase") { Color = Color.FromHex("#111318"), Lit = false };
    static readonly Material BoardTrim = new("ScoreboardTrim") { Color = LookContent.PadBlue, Lit = false };
    static readonly Material Glow = new("WallBand") { Color = Color.FromHex("#2E6FD0"), Lit = false };

    public static void Build(GameObject root, float wallBottom, float wallTop, float outX, float farZ, float nearZ)
    {
        BuildScoreboard(root, farZ);
        BuildTrusses(root, outX, farZ);
        BuildWalls(root, wallBottom, wallTop, outX, farZ, nearZ);
    }

    /// <summary>A dark case with a blue frame over the far stand; its texts face the court.</summary>
    static void BuildScoreboard(GameObject root, float farZ)
    {
        var at = ScoreboardAt(farZ);
        var board = new GameObject("Scoreboard");
        board.Transform.SetParent(root.Transform, false);
        board.Transform.LocalPosition = at;
        var frame = new MeshMerge("ScoreboardFrame")
            .Add(Meshes.Box(new Vector3(ScoreboardSize.X + 0.5f, ScoreboardSize.Y + 0.5f, 0.5f)), new Vector3(0, 0, 0.3f))
            // Two hangers up to the wall's top.
            .Add(Meshes.Box(new Vector3(0.15f, 4f, 0.15f)), new Vector3(-3.5f, ScoreboardSize.Y / 2f + 2f, 0.3f))
            .Add(Meshes.Box(new Vector3(0.15f, 4f, 0.15f)), new Vector3(3.5f, ScoreboardSize.Y / 2f + 2f, 0.3f));
        Part(board, "Frame", Vector3.Zero, frame.ToMesh(), BoardTrim);
        Part(board, "Face", Vector3.Zero, Meshes.Box(new Vector3(ScoreboardSize.X, ScoreboardSize.Y, 0.3f)), BoardCase);

        TextMesh Text(string name, float y, float size, Color colour)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(board.Transform, false);
            go.Transform.LocalPosition = new Vector3(0, y, -0.3f);
            var text = go.AddComponent<TextMesh>();
            text.FontSize = size;
            text.Color = colour;
            text.Outline = 0f;
            text.Text = Scoreboard.Idle;
            return text;
        }
        var scoreboard = board.AddComponent<Scoreboard>();
        var amber = Color.FromHex("#FFC93C");
        var red = Color.FromHex("#FF6B5A");
        scoreboard.homeName = Text("HomeName", 1.3f, 0.85f, Color.FromHex("#E8ECF2"));
        scoreboard.homeScore = Text("HomeScore", -0.55f, 2.3f, amber);
        scoreboard.awayName = Text("AwayName", 1.3f, 0.85f, Color.FromHex("#E8ECF2"));
        scoreboard.awayScore = Text("AwayScore", -0.55f, 2.3f, red);
        scoreboard.homeScore.Display = scoreboard.awayScore.Display = true; // the scoreboard's digits in the display face
        scoreboard.awayName.GameObject.SetActive(false);
        scoreboard.awayScore.GameObject.SetActive(false);
    }

    /// <summary>
    /// A truss over each side stand and one over the far stand, on towers at their ends, with lamp
    /// heads along them tilted at the court.
    /// </summary>
    static void BuildTrusses(GameObject root, float outX, float farZ)
    {
        var steel = new MeshMerge("Trusses");
        var housings = new MeshMerge("LampHousings");
        var lenses = new MeshMerge("LampLenses");
        float sideX = HalfWidth + 6f, y = TrussHeight, z0 = NearZ + 6f, z1 = FarZ + 4f;

        // A box truss from a to b: four chords and lacing every few units.
        void Truss(Vector3 a, Vector3 b)
        {
            var d = b - a;
            float length = d.Length();
            var forward = d / length;
            var rotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, forward, MathF.Abs(forward.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
            rotation = Quaternion.Inverse(rotation);
            Matrix4x4 At(Vector3 local) => Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(a + Vector3.Transform(local, rotation));
            const float half = 0.45f;
            foreach (var (x, yy) in new[] { (-half, -half), (half, -half), (-half, half), (half, half) })
                steel.Add(Meshes.Box(new Vector3(0.1f, 0.1f, length)), At(new Vector3(x, yy, length / 2f)));
            int bays = Math.Max(1, (int)(length / 2.5f));
            for (int i = 0; i <= bays; i++)
            {
                float z = length * i / bays;
                steel.Add(Meshes.Box(new Vector3(2 * half, 0.07f, 0.07f)), At(new Vector3(0, -half, z)));
                steel.Add(Meshes.Box(new Vector3(2 * half, 0.07f, 0.07f)), At(new Vector3(0, half, z)));
            }
        }

        void Lamps(Vector3 a, Vector3 b, int count, Vector3 aimAt)
        {
            for (int i = 0; i < count; i++)
            {
                var p = Vector3.Lerp(a, b, (i + 0.5f) / count) - new Vector3(0, 0.9f, 0);
                var toward = Vector3.Normalize(aimAt - p);
                var look = Matrix4x4.CreateWorld(Vector3.Zero, toward, Vector3.UnitY);
                housings.Add(Meshes.Box(new Vector3(0.8f, 0.8f, 0.6f)), look * Matrix4x4.CreateTranslation(p));
                // The lens on the housing's front, towards the court (CreateWorld's forward is −Z).
                lenses.Add(Meshes.Box(new Vector3(0.62f, 0.62f, 0.06f)), Matrix4x4.CreateTranslation(0, 0, -0.32f) * look * Matrix4x4.CreateTranslation(p));
            }
        }

        var court = new Vector3(0, 2f, -10f);
        foreach (float sx in new[] { -1f, 1f })
        {
            var a = new Vector3(sx * sideX, y, z0);
            var b = new Vector3(sx * sideX, y, z1);
            Truss(a, b);
            Lamps(a, b, 12, court);
            // Towers from the stands' tops at both ends.
            Truss(new Vector3(sx * sideX, 11.9f, z0), a + new Vector3(0, 0.45f, 0));
            Truss(new Vector3(sx * sideX, 11.9f, z1), b + new Vector3(0, 0.45f, 0));
        }
        var fa = new Vector3(-sideX, y, z1);
        var fb = new Vector3(sideX, y, z1);
        Truss(fa, fb);
        Lamps(fa + new Vector3(4f, 0, 0), fb - new Vector3(4f, 0, 0), 9, court);

        Part(root, "Trusses", Vector3.Zero, steel.ToMesh(), Steel);
        Part(root, "LampHousings", Vector3.Zero, housings.ToMesh(), Housing);
        Part(root, "LampLenses", Vector3.Zero, lenses.ToMesh(), Lens);
    }

    /// <summary>Banners down the walls and a lit band along their tops.</summary>
    static void BuildWalls(GameObject root, float wallBottom, float wallTop, float outX, float farZ, float nearZ)
    {
        var band = new MeshMerge("WallBand");
        float inner = outX - 0.55f;
        float bandY = wallTop - 0.9f;
        band.Add(Meshes.Box(new Vector3(0.1f, 0.6f, farZ - nearZ)), new Vector3(-inner, bandY, (farZ + nearZ) / 2f));
        band.Add(Meshes.Box(new Vector3(0.1f, 0.6f, farZ - nearZ)), new Vector3(inner, bandY, (farZ + nearZ) / 2f));
        band.Add(Meshes.Box(new Vector3(2 * inner, 0.6f, 0.1f)), new Vector3(0, bandY, farZ - 0.55f));
        Part(root, "WallBand", Vector3.Zero, band.ToMesh(), Glow);

        var banners = new MeshMerge("Banners");
        var bannerSize = new Vector3(0.08f, 5f, 2.6f);
        float bannerY = wallBottom + 3.6f;
        for (int i = 0; i < 6; i++)
        {
            float z = Noise.Lerp(nearZ + 14f, farZ - 8f, i / 5f);
            banners.Add(Meshes.Box(bannerSize), new Vector3(-inner, bannerY, z));
            banners.Add(Meshes.Box(bannerSize), new Vector3(inner, bannerY, z));
        }
        foreach (float x in new[] { -22f, -14f, 14f, 22f })
            banners.Add(Meshes.Box(new Vector3(bannerSize.Z, bannerSize.Y, bannerSize.X)), new Vector3(x, bannerY, farZ - 0.55f));
        var bannerLook = new Material("Banner") { Texture = Resources.LoadSprite(LookContent.BannerTexture)?.Texture, Lit = false };
        Part(root, "Banners", Vector3.Zero, banners.ToMesh(), bannerLook);
    }

    /// <summary>A hanging banner: the home blue with a gold edge, a white star and a ball.</summary>
    public static Texture Banner(int width = 64, int height = 128)
    {
        var t = Painter.NewTexture("Banner", width, height, Color.FromHex("#1F4E8C"));
        var p = new Painter(t);
        p.FillRoundedRect(0, 0, width, 6, 0, Color.FromHex("#E0A526"));
        p.FillRoundedRect(0, height - 6, width, 6, 0, Color.FromHex("#E0A526"));
        p.FillRoundedRect(3, 8, 3, height - 16, 0, Color.FromHex("#E0A526"));
        p.FillRoundedRect(width - 6, 8, 3, height - 16, 0, Color.FromHex("#E0A526"));
        var c = new Vector2(width / 2f, height * 0.36f);
        var star = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? width * 0.3f : width * 0.12f;
            star[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        p.FillPolygon(star, Color.FromHex("#F2F2EE"));
        var ball = new Vector2(width / 2f, height * 0.7f);
        p.FillCircle(ball, width * 0.2f, Color.FromHex("#E0702A"));
        p.StrokeLine(ball - new Vector2(width * 0.2f, 0), ball + new Vector2(width * 0.2f, 0), 1.5f, Color.FromHex("#2A1A10"));
        p.StrokeLine(ball - new Vector2(0, width * 0.2f), ball + new Vector2(0, width * 0.2f), 1.5f, Color.FromHex("#2A1A10"));
        return t;
    }
}
