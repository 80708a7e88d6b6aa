using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Color = Arcshot.Engine.Rendering.Color;
using static Script.Assets.Look.CourtTextures;

namespace Script.Assets.Look;

/// <summary>
/// What stands round the court: the floor with its lines, sloping stands full of people on all four
/// sides, the boards round the floor and the walls behind the stands. Each stand is one mesh of
/// tiles, so the surroundings cost a handful of draws.
/// </summary>
public static class SurroundingsLook
{
    const float StandRise = 11.5f, StandRun = 12f;
    /// <summary>One tile of the crowd picture: four rows of sixteen people, about 0.8 units a seat.</summary>
    const float TileWidth = 12.8f, TileHeight = 3.4f;
    const int CrowdRows = 4, PerRow = 16;

    static readonly Color Seat = Color.FromHex("#3B4252");
    static readonly Color SeatEdge = Color.FromHex("#4B5366");
    static readonly Color Gap = Color.FromHex("#2C313D");
    // Shirts: mostly the home team's blue and white, with everyday colours, all a little dusty.
    static readonly Color[] Shirts =
    [
        Color.FromHex("#2F63B8"), Color.FromHex("#2F63B8"), Color.FromHex("#E4E6EA"), Color.FromHex("#1F4E8C"),
        Color.FromHex("#B8443C"), Color.FromHex("#D8A93A"), Color.FromHex("#3E8A5A"), Color.FromHex("#2A2E36"),
        Color.FromHex("#8C8F96"), Color.FromHex("#C46A34"), Color.FromHex("#6C4E9A"), Color.FromHex("#E4E6EA"),
    ];
    static readonly Color[] Skins = [Color.FromHex("#F1C9A5"), Color.FromHex("#DDA982"), Color.FromHex("#C68E62"), Color.FromHex("#8D5A3B"), Color.FromHex("#5E3A24")];
    static readonly Color[] Hair = [Color.FromHex("#1C1612"), Color.FromHex("#3B2819"), Color.FromHex("#6E4A2A"), Color.FromHex("#B89458"), Color.FromHex("#9A9A9A")];

    /// <summary>
    /// A tile of the crowd: four rows of seated people (head and hair, shoulders in a shirt, now and
    /// then a cap or a raised arm) in front of their seat backs. The colours are kept soft against the
    /// seats, so that at a distance the stands read as people, not as specks. <paramref name="cheering"/>
    /// paints the same people on their feet with their arms up, as after a goal.
    /// </summary>
    public static Texture Crowd(bool cheering = false, int width = 1024, int height = 256)
    {
        var t = Painter.NewTexture(cheering ? "CrowdCheering" : "Crowd", width, height, Gap);
        var paint = new Painter(t);
        float cell = width / (float)PerRow, rowH = height / (float)CrowdRows;
        for (int row = 0; row < CrowdRows; row++)
        {
            // Rows from the top of the picture (the back, the higher seats) to the bottom.
            float baseY = rowH * (row + 1); // the row's seat line
            float lift = cheering ? rowH * 0.12f : 0f;
            paint.FillRoundedRect(0, baseY - rowH * 0.42f, width, rowH * 0.34f, 4, Seat);
            paint.FillRoundedRect(0, baseY - rowH * 0.42f, width, rowH * 0.05f, 0f, SeatEdge);
            for (int i = 0; i < PerRow; i++)
            {
                float h(int k) => Noise.Hash(i, row, k, 29);
                if (h(1) > 0.92f) continue; // an empty seat
                float cx = cell * (i + 0.5f) + (h(0) - 0.5f) * cell * 0.22f;
                var shirt = Soft(Shirts[(int)(h(2) * Shirts.Length) % Shirts.Length]);
                var skin = Soft(Skins[(int)(h(3) * Skins.Length) % Skins.Length]);
                var hair = Soft(Hair[(int)(h(5) * Hair.Length) % Hair.Length]);
                float bodyW = cell * (0.58f + h(6) * 0.14f), bodyH = rowH * (0.5f + h(7) * 0.08f);
                bool standing = cheering && h(8) > 0.12f;
                float top = baseY - bodyH - (standing ? lift : 0f);
                float head = rowH * 0.15f;
                var headAt = new Vector2(cx, top - head * 0.85f);
                bool armsUp = standing && h(9) > 0.25f;
                bool oneArm = !cheering && h(4) > 0.9f || standing && !armsUp;
                if (armsUp)
                    foreach (float side in new[] { -1f, 1f })
                        paint.StrokeLine(new Vector2(cx + side * bodyW * 0.36f, top + bodyH * 0.15f),
                            new Vector2(cx + side * bodyW * (0.5f + h(10) * 0.25f), top - head * 3.1f), head * 0.5f, shirt);
                else if (oneArm)
                    paint.StrokeLine(new Vector2(cx + bodyW * 0.36f, top + bodyH * 0.15f), new Vector2(cx + bodyW * 0.55f, top - head * 2.6f), head * 0.5f, shirt);
                // Shoulders and body, a little darker below where the row in front hides it.
                paint.FillRoundedRect(cx - bodyW / 2, top, bodyW, bodyH + (standing ? lift : 0f), bodyW * 0.32f, shirt);
                paint.FillRoundedRect(cx - bodyW / 2, top + bodyH * 0.7f, bodyW, bodyH * 0.3f + (standing ? lift : 0f), 0f, Shade(shirt, 0.8f));
                paint.FillRoundedRect(cx - head * 0.35f, top - head * 0.2f, head * 0.7f, head * 0.4f, 0f, Shade(skin, 0.85f)); // neck
                paint.FillCircle(headAt, head, skin);
                if (h(11) > 0.82f) // a cap in a team colour
                {
                    paint.FillRoundedRect(headAt.X - head * 1.05f, headAt.Y - head * 1.05f, head * 2.1f, head * 0.9f, head * 0.4f, Soft(Shirts[(int)(h(12) * 4)]));
                    paint.FillRoundedRect(headAt.X - head * 1.3f, headAt.Y - head * 0.3f, head * 2.6f, head * 0.25f, 0f, Soft(Shirts[(int)(h(12) * 4)]));
                }
                else
                    paint.FillRoundedRect(headAt.X - head, headAt.Y - head * 1.05f, head * 2f, head * 0.95f, head * 0.45f, hair);
            }
        }
        return t;
    }

    /// <summary>A colour pulled towards the seats' tone: the crowd stays soft at a distance.</summary>
    static Color Soft(Color c) => Color.Lerp(c, Seat, 0.28f);

    static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>The surroundings' template: floor, stands, boards and walls.</summary>
    public static GameObject Build()
    {
        var root = new GameObject("Surroundings");

        // The floor in tiles of one picture: the renderer looks shadows up only on the tiles the sun's
        // shadow map reaches, and the floor is the largest lit surface on the screen.
        var floor = LookContent.Floor();
        for (int j = 0; j < FloorTilesZ; j++)
            for (int i = 0; i < FloorTilesX; i++)
                Part(root, $"CourtFloor{i}_{j}", Vector3.Zero, FloorTile(i, j), floor, shadows: true);

        // The stands and walls are background: unlit, shaded once in their colours, they cost the
        // least a large surface can under a software rasteriser.
        var crowd = new Material("Crowd") { Texture = Resources.LoadSprite(LookContent.CrowdTexture)?.Texture, Color = new Color(0.86f, 0.86f, 0.88f), Lit = false };
        // Left and right: facing the court across X; far: behind the basket; near: behind the shooters.
        var stands = new List<Transform>();
        stands.Add(Stand(root, "StandLeft", new Vector3(-HalfWidth, 0.4f, NearZ), new Vector3(0, 0, FarZ - NearZ), new Vector3(-StandRun, StandRise, 0), crowd));
        stands.Add(Stand(root, "StandRight", new Vector3(HalfWidth, 0.4f, FarZ), new Vector3(0, 0, NearZ - FarZ), new Vector3(StandRun, StandRise, 0), crowd));
        stands.Add(Stand(root, "StandFar", new Vector3(-HalfWidth, 0.4f, FarZ), new Vector3(2 * HalfWidth, 0, 0), new Vector3(0, StandRise, StandRun), crowd));
        stands.Add(Stand(root, "StandNear", new Vector3(HalfWidth, 0.4f, NearZ), new Vector3(-2 * HalfWidth, 0, 0), new Vector3(0, StandRise, -StandRun), crowd));
        var cheer = root.AddComponent<CrowdCheer>();
        cheer.crowd = crowd;
        cheer.seated = crowd.Texture;
        cheer.cheering = Resources.LoadSprite(LookContent.CrowdCheeringTexture)?.Texture;
        cheer.stands = stands;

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

        ArenaDressing.Build(root, top, top + wallH, outX, farZ, nearZ);
        return root;
    }

    /// <summary>
    /// The sky's dome: a sphere of <paramref name="radius"/> (<paramref name="segments"/> round,
    /// <paramref name="rings"/> from pole to pole, its picture wrapped as on <see cref="Meshes.Sphere"/>)
    /// without the rings wholly below <paramref name="lowestDegrees"/> of elevation. The arena's walls
    /// hide everything under the horizon from any view inside it, and a software rasteriser pays for
    /// every pixel a triangle covers, hidden or not.
    /// </summary>
    public static Mesh SkyDome(float radius, int segments, int rings, float lowestDegrees)
    {
        var sphere = Meshes.Sphere(radius, segments, rings);
        float lowest = radius * MathF.Sin(lowestDegrees * MathF.PI / 180f);
        var vertices = sphere.Vertices;
        var all = sphere.Indices;
        var kept = new List<int>(all.Length);
        for (int t = 0; t < all.Length; t += 3)
        {
            float top = MathF.Max(vertices[all[t]].Y, MathF.Max(vertices[all[t + 1]].Y, vertices[all[t + 2]].Y));
            if (top < lowest) continue;
            kept.Add(all[t]);
            kept.Add(all[t + 1]);
            kept.Add(all[t + 2]);
        }
        sphere.SetIndices(kept.ToArray());
        sphere.Name = "SkyDome";
        return sphere;
    }

    const int FloorTilesX = 4, FloorTilesZ = 5;

    /// <summary>One tile of the floor, facing up, with its share of the floor's picture.</summary>
    public static Mesh FloorTile(int i, int j)
    {
        float w = 2 * HalfWidth / FloorTilesX, d = (FarZ - NearZ) / FloorTilesZ;
        float x0 = -HalfWidth + i * w, z0 = NearZ + j * d;
        float u0 = (float)i / FloorTilesX, u1 = (float)(i + 1) / FloorTilesX;
        float v0 = (float)j / FloorTilesZ, v1 = (float)(j + 1) / FloorTilesZ;
        var mesh = new Mesh($"CourtFloor{i}_{j}");
        mesh.SetVertices([new(x0, 0, z0), new(x0 + w, 0, z0), new(x0, 0, z0 + d), new(x0 + w, 0, z0 + d)]);
        mesh.SetNormals([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
        mesh.SetUvs([new(u0, v0), new(u1, v0), new(u0, v1), new(u1, v1)]);
        // Clockwise seen from above, as the engine winds its fronts.
        mesh.SetIndices([0, 2, 1, 1, 2, 3]);
        return mesh;
    }

    /// <summary>
    /// A part of the surroundings. Only the floor takes shadows: the stands and walls lie outside the
    /// court's shadows, and a large surface that takes none is drawn with the cheaper lit program.
    /// </summary>
    internal static GameObject Part(GameObject root, string name, Vector3 position, Mesh mesh, Material material, bool shadows = false)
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
    static Transform Stand(GameObject root, string name, Vector3 corner, Vector3 along, Vector3 rise, Material crowd)
    {
        int columns = Math.Max(1, (int)MathF.Round(along.Length() / TileWidth));
        int rows = Math.Max(1, (int)MathF.Round(rise.Length() / TileHeight));
        var mesh = TiledQuad(name, Vector3.Zero, along, rise, columns, rows);
        return Part(root, name, corner, mesh, crowd).Transform;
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
