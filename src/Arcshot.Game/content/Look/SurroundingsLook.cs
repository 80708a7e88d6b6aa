using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Color = Arcshot.Engine.Rendering.Color;
using static Script.Content.Look.CourtTextures;

namespace Script.Content.Look;

/// <summary>
/// What stands round the court: the floor with its lines, sloping stands full of people on all four
/// sides, the boards round the floor and the walls behind the stands. Each stand is one mesh of
/// tiles, so the surroundings cost a handful of draws.
/// </summary>
public static class SurroundingsLook
{
    const float StandRise = 11.5f, StandRun = 12f, TileWidth = 4f, TileHeight = 1.7f;

    static readonly Color SeatDark = Color.FromHex("#262A33");
    static readonly Color[] Shirts =
    [
        Color.FromHex("#C8322D"), Color.FromHex("#F2F2F2"), Color.FromHex("#2A6FDB"), Color.FromHex("#F0B429"),
        Color.FromHex("#2E9E57"), Color.FromHex("#1B1F27"), Color.FromHex("#E8772E"), Color.FromHex("#7A3FC4"),
    ];
    static readonly Color[] Skins = [Color.FromHex("#F1C9A5"), Color.FromHex("#C68E62"), Color.FromHex("#8D5A3B"), Color.FromHex("#5E3A24")];

    /// <summary>A tile of the crowd: two rows of seated people in team colours.</summary>
    public static Texture Crowd(int width = 256, int height = 128)
    {
        var t = Painter.NewTexture("Crowd", width, height, SeatDark);
        var paint = new Painter(t);
        int perRow = 5;
        float cell = width / (float)perRow;
        for (int row = 0; row < 2; row++)
        {
            float baseY = height * (row + 1) / 2f; // the row's seat line, pixels from the top
            // Seat backs.
            paint.FillRoundedRect(0, baseY - height * 0.12f, width, height * 0.1f, 3, new Color(0.2f, 0.22f, 0.27f));
            for (int i = 0; i < perRow; i++)
            {
                float jitter = (Noise.Hash(i, row, 0, 17) - 0.5f) * cell * 0.25f;
                float cx = cell * (i + 0.5f) + jitter;
                bool empty = Noise.Hash(i, row, 1, 17) > 0.9f;
                if (empty) continue;
                var shirt = Shirts[(int)(Noise.Hash(i, row, 2, 17) * Shirts.Length) % Shirts.Length];
                var skin = Skins[(int)(Noise.Hash(i, row, 3, 17) * Skins.Length) % Skins.Length];
                float bodyW = cell * 0.62f, bodyH = height * 0.24f;
                paint.FillRoundedRect(cx - bodyW / 2, baseY - bodyH - height * 0.02f, bodyW, bodyH, bodyW * 0.35f, shirt);
                float head = height * 0.085f;
                paint.FillCircle(new Vector2(cx, baseY - bodyH - head * 0.9f), head, skin);
                // A raised arm here and there.
                if (Noise.Hash(i, row, 4, 17) > 0.7f)
                    paint.StrokeLine(new Vector2(cx + bodyW * 0.4f, baseY - bodyH * 0.8f), new Vector2(cx + bodyW * 0.55f, baseY - bodyH - head * 2.4f), head * 0.55f, shirt);
            }
        }
        return t;
    }

    /// <summary>The surroundings' template: floor, stands, boards and walls.</summary>
    public static GameObject Build()
    {
        var root = new GameObject("Surroundings");

        Part(root, "CourtFloor", new Vector3(0, 0, (NearZ + FarZ) / 2f), Meshes.Plane(2 * HalfWidth, FarZ - NearZ), LookContent.Floor(), shadows: true);

        // The stands and walls are background: unlit, shaded once in their colours, they cost the
        // least a large surface can under a software rasteriser.
        var crowd = new Material("Crowd") { Texture = Resources.LoadSprite(LookContent.CrowdTexture)?.Texture, Color = new Color(0.82f, 0.82f, 0.84f), Lit = false };
        // Left and right: facing the court across X; far: behind the basket; near: behind the shooters.
        Stand(root, "StandLeft", new Vector3(-HalfWidth, 0.4f, NearZ), new Vector3(0, 0, FarZ - NearZ), new Vector3(-StandRun, StandRise, 0), crowd);
        Stand(root, "StandRight", new Vector3(HalfWidth, 0.4f, FarZ), new Vector3(0, 0, NearZ - FarZ), new Vector3(StandRun, StandRise, 0), crowd);
        Stand(root, "StandFar", new Vector3(-HalfWidth, 0.4f, FarZ), new Vector3(2 * HalfWidth, 0, 0), new Vector3(0, StandRise, StandRun), crowd);
        Stand(root, "StandNear", new Vector3(HalfWidth, 0.4f, NearZ), new Vector3(-2 * HalfWidth, 0, 0), new Vector3(0, StandRise, -StandRun), crowd);

        // Boards round the floor, in the home colour with a light band.
        var boards = new Material("Boards") { Color = LookContent.PadBlue, Glossiness = 0.5f };
        var band = new Material("BoardBand") { Color = Color.FromHex("#F0B429"), Lit = false };
        float length = FarZ - NearZ, mid = (NearZ + FarZ) / 2f;
        foreach (var (name, position, size) in new (string, Vector3, Vector3)[]
        {
            ("BoardsLeft", new Vector3(-HalfWidth + 0.3f, 0.6f, mid), new Vector3(0.3f, 1.2f, length)),
            ("BoardsRight", new Vector3(HalfWidth - 0.3f, 0.6f, mid), new Vector3(0.3f, 1.2f, length)),
            ("BoardsFar", new Vector3(0, 0.6f, FarZ - 0.3f), new Vector3(2 * HalfWidth, 1.2f, 0.3f)),
            ("BoardsNear", new Vector3(0, 0.6f, NearZ + 0.3f), new Vector3(2 * HalfWidth, 1.2f, 0.3f)),
        })
        {
            Part(root, name, position, Meshes.Box(size), boards);
            var stripe = size with { Y = 0.18f };
            stripe = new Vector3(stripe.X + 0.02f, stripe.Y, stripe.Z + 0.02f);
            Part(root, name + "Band", position + new Vector3(0, 0.3f, 0), Meshes.Box(stripe), band);
        }

        // Walls behind the top rows.
        // Unlit, so each wall gets its own shade: the sides catch more of the light than the ends.
        var wall = new Material("Wall") { Color = Color.FromHex("#2A2E37"), Lit = false };
        var sideWall = new Material("SideWall") { Color = Color.FromHex("#3A3F4B"), Lit = false };
        var cornerWall = new Material("CornerWall") { Color = Color.FromHex("#32363F"), Lit = false };
        float top = StandRise + 0.4f, wallH = 8f;
        float outX = HalfWidth + StandRun + 0.5f, farZ = FarZ + StandRun + 0.5f, nearZ = NearZ - StandRun - 0.5f;
        Part(root, "WallLeft", new Vector3(-outX, top + wallH / 2f - 4f, mid), Meshes.Box(new Vector3(1f, wallH + 8f, length + 2 * StandRun + 2f)), sideWall);
        Part(root, "WallRight", new Vector3(outX, top + wallH / 2f - 4f, mid), Meshes.Box(new Vector3(1f, wallH + 8f, length + 2 * StandRun + 2f)), sideWall);
        Part(root, "WallFar", new Vector3(0, top + wallH / 2f - 4f, farZ), Meshes.Box(new Vector3(2 * outX, wallH + 8f, 1f)), wall);
        // The corners between the stands.
        var cornerSize = new Vector3(StandRun + 0.6f, top, StandRun + 0.6f);
        foreach (var (sx, sz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
        {
            float cx = sx * (HalfWidth + cornerSize.X / 2f), cz = sz > 0 ? FarZ + cornerSize.Z / 2f : NearZ - cornerSize.Z / 2f;
            Part(root, $"Corner{sx}{sz}", new Vector3(cx, top / 2f, cz), Meshes.Box(cornerSize), cornerWall);
        }
        Part(root, "WallNear", new Vector3(0, top + wallH / 2f - 4f, nearZ), Meshes.Box(new Vector3(2 * outX, wallH + 8f, 1f)), wall);
        return root;
    }

    /// <summary>
    /// A part of the surroundings. Only the floor takes shadows: the stands and walls lie outside the
    /// court's shadows, and a large surface that takes none is drawn with the cheaper lit program.
    /// </summary>
    static GameObject Part(GameObject root, string name, Vector3 position, Mesh mesh, Material material, bool shadows = false)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = shadows;
        return go;
    }

    /// <summary>
    /// A sloping stand from its front-left corner (as seen from the court), running along
    /// <paramref name="along"/> and rising by <paramref name="rise"/> away from the court, tiled with the crowd.
    /// </summary>
    static void Stand(GameObject root, string name, Vector3 corner, Vector3 along, Vector3 rise, Material crowd)
    {
        int columns = Math.Max(1, (int)MathF.Round(along.Length() / TileWidth));
        int rows = Math.Max(1, (int)MathF.Round(rise.Length() / TileHeight));
        var mesh = TiledQuad(name, Vector3.Zero, along, rise, columns, rows);
        Part(root, name, corner, mesh, crowd);
    }

    /// <summary>
    /// A rectangle from <paramref name="origin"/> (its bottom-left seen from the front) spanned by
    /// <paramref name="right"/> and <paramref name="up"/>, made of columns × rows tiles that each show the whole picture.
    /// </summary>
    public static Mesh TiledQuad(string name, Vector3 origin, Vector3 right, Vector3 up, int columns, int rows)
    {
        var normal = Vector3.Normalize(Vector3.Cross(up, right));
        int n = columns * rows;
        var vertices = new Vector3[n * 4];
        var normals = new Vector3[n * 4];
        var uvs = new Vector2[n * 4];
        var indices = new int[n * 6];
        var dx = right / columns;
        var dy = up / rows;
        int k = 0;
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < columns; i++, k++)
            {
                var bl = origin + dx * i + dy * j;
                int v = k * 4;
                vertices[v] = bl; vertices[v + 1] = bl + dx; vertices[v + 2] = bl + dy; vertices[v + 3] = bl + dx + dy;
                uvs[v] = new Vector2(0, 0); uvs[v + 1] = new Vector2(1, 0); uvs[v + 2] = new Vector2(0, 1); uvs[v + 3] = new Vector2(1, 1);
                for (int q = 0; q < 4; q++) normals[v + q] = normal;
                int x = k * 6;
                // bottom-left, top-left, bottom-right; bottom-right, top-left, top-right: clockwise from the front.
                indices[x] = v; indices[x + 1] = v + 2; indices[x + 2] = v + 1;
                indices[x + 3] = v + 1; indices[x + 4] = v + 2; indices[x + 5] = v + 3;
            }
        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetUvs(uvs);
        mesh.SetIndices(indices);
        return mesh;
    }
}
