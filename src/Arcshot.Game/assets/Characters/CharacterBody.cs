using System.Numerics;
using Arcshot.Engine.Mathematics;
using Arcshot.Engine.Rendering;
using static Script.Assets.Characters.CharacterLook;
using static Script.Assets.Characters.CharacterRig;

namespace Script.Assets.Characters;

/// <summary>
/// The body of a basketball player as one skinned mesh in the rest pose: rounded shapes for head,
/// torso and limbs, a sleeveless jersey, long shorts, socks and shoes, each reading its colour from
/// the look's picture, so one skin material dresses the whole player.
/// </summary>
public static class CharacterBody
{
    sealed class Builder
    {
        readonly List<Vector3> positions = new();
        readonly List<Vector3> normals = new();
        readonly List<Vector2> uvs = new();
        readonly List<BoneWeight> weights = new();
        readonly List<int> indices = new();

        /// <summary>Adds a shape scaled, turned and moved into place; every vertex gets a uv and bone weights.</summary>
        public void Add(Mesh shape, Vector3 scale, Vector3 eulerDegrees, Vector3 at, Func<Vector3, Vector2, Vector2> uv, Func<Vector3, BoneWeight> weight)
        {
            var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(at);
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            int start = positions.Count;
            var v = shape.Vertices;
            var n = shape.Normals;
            var t = shape.Uvs;
            for (int i = 0; i < v.Length; i++)
            {
                var p = Vector3.Transform(v[i], m);
                positions.Add(p);
                normals.Add(Vector3.Normalize(Vector3.TransformNormal(n[i], normalMatrix)));
                uvs.Add(uv(p, t[i]));
                weights.Add(weight(p));
            }
            // The round shapes' poles are rows of quads folded to a point: half their triangles have no
            // area and would only cost the rasteriser a set-up each (twice a frame, with the shadow).
            var shapeIndices = shape.Indices;
            for (int i = 0; i + 2 < shapeIndices.Length; i += 3)
            {
                int a = shapeIndices[i], c = shapeIndices[i + 1], d = shapeIndices[i + 2];
                if (v[a] == v[c] || v[c] == v[d] || v[d] == v[a]) continue;
                indices.Add(start + a);
                indices.Add(start + c);
                indices.Add(start + d);
            }
        }

        /// <summary>The mesh of the shapes added, keeping only the vertices a triangle uses (each is skinned every frame the body moves).</summary>
        public Mesh ToMesh(string name)
        {
            var newIndex = new int[positions.Count];
            Array.Fill(newIndex, -1);
            int kept = 0;
            foreach (int i in indices)
                if (newIndex[i] < 0) newIndex[i] = kept++;
            var p = new Vector3[kept];
            var n = new Vector3[kept];
            var t = new Vector2[kept];
            var w = new BoneWeight[kept];
            for (int i = 0; i < newIndex.Length; i++)
            {
                int k = newIndex[i];
                if (k < 0) continue;
                p[k] = positions[i];
                n[k] = normals[i];
                t[k] = uvs[i];
                w[k] = weights[i];
            }
            var mesh = new Mesh(name);
            mesh.SetVertices(p);
            mesh.SetNormals(n);
            mesh.SetUvs(t);
            mesh.SetBoneWeights(w);
            mesh.SetIndices(indices.Select(i => newIndex[i]).ToArray());
            return mesh;
        }
    }

    static Func<Vector3, Vector2, Vector2> Flat(Swatch s)
    {
        var uv = CharacterLook.Uv(s);
        return (_, _) => uv;
    }

    static Func<Vector3, Vector2, Vector2> Wrapped((int X, int Y, int W, int H) area) => (_, uv) => CharacterLook.Uv(area, uv);

    static Func<Vector3, BoneWeight> On(string bone)
    {
        var w = BoneWeight.Single(IndexOf(bone));
        return _ => w;
    }

    /// <summary>Follows the lower bone below <paramref name="y0"/>, the upper above <paramref name="y1"/>, and blends between.</summary>
    static Func<Vector3, BoneWeight> Between(string lower, float y0, string upper, float y1)
    {
        int a = IndexOf(lower), b = IndexOf(upper);
        return p =>
        {
            float t = Math.Clamp((p.Y - y0) / (y1 - y0), 0f, 1f);
            t = t * t * (3f - 2f * t);
            return new BoneWeight(a, 1f - t, b, t);
        };
    }

    // How finely the round shapes are cut, by how large they stand on screen. In play a shooter is
    // about 200 pixels tall (a unit of the character's space is about 100 pixels), so the torso and
    // head keep ten sides, a limb eight (its outline strays under half a pixel from a true circle)
    // and the eyes, ears, nose, lips and thumbs, a few pixels across, six. Every triangle is set up
    // twice a frame (the sun's shadow map and the lit pass) and every vertex skinned while the body
    // moves, for each shooter on court.
    const int LargeSides = 10, LimbSides = 8, SmallSides = 6;

    /// <summary>The body mesh, its vertices weighted to the bones in the order of <see cref="CharacterRig.Bones"/>.</summary>
    public static Mesh Build()
    {
        var b = new Builder();
        var headSphere = Meshes.Sphere(1f, LargeSides, 6);
        var jointSphere = Meshes.Sphere(1f, LimbSides, 6);
        var smallSphere = Meshes.Sphere(1f, SmallSides, 4);
        var cylinder = Meshes.Cylinder(1f, 1f, LimbSides);
        var box = Meshes.Box(Vector3.One);

        // A capsule of radius r and length h (end to end) standing on the Y axis, squashed by (sx, sz).
        void Capsule(float r, float h, float sx, float sz, Vector3 at, Func<Vector3, Vector2, Vector2> uv, Func<Vector3, BoneWeight> w, Vector3 euler = default, int sides = LimbSides, int capRings = 3)
        {
            var shape = Meshes.Capsule(r, MathF.Max(h, 2f * r), sides, capRings);
            b.Add(shape, new Vector3(sx, 1f, sz), euler, at, uv, w);
        }
        void Ball(Mesh sphere, float r, Vector3 scale, Vector3 at, Func<Vector3, Vector2, Vector2> uv, Func<Vector3, BoneWeight> w) =>
            b.Add(sphere, scale * r, default, at, uv, w);
        void Tube(float r, float h, Vector3 at, Func<Vector3, Vector2, Vector2> uv, Func<Vector3, BoneWeight> w, float sz = 1f) =>
            b.Add(cylinder, new Vector3(r, h, r * sz), default, at, uv, w);

        var skin = Flat(Swatch.Skin);

        // Head: face, hair cap, eyes, nose, ears, neck.
        var head = RestPosition(Head);
        Ball(headSphere, 0.115f, new Vector3(0.95f, 1.12f, 1.02f), head + new Vector3(0f, 0.11f, 0.01f), skin, On(Head));
        Ball(headSphere, 0.12f, new Vector3(0.985f, 1.0f, 1.03f), head + new Vector3(0f, 0.152f, -0.014f), Flat(Swatch.Hair), On(Head));
        foreach (float side in new[] { -1f, 1f })
        {
            Ball(smallSphere, 0.016f, Vector3.One, head + new Vector3(0.04f * side, 0.125f, 0.108f), Flat(Swatch.Dark), On(Head));
            Ball(smallSphere, 0.026f, new Vector3(0.5f, 1f, 0.8f), head + new Vector3(0.106f * side, 0.105f, 0f), skin, On(Head));
        }
        Ball(smallSphere, 0.021f, new Vector3(0.8f, 1f, 1f), head + new Vector3(0f, 0.095f, 0.122f), skin, On(Head));
        Ball(smallSphere, 0.022f, new Vector3(1.4f, 0.45f, 0.6f), head + new Vector3(0f, 0.045f, 0.108f), Flat(Swatch.Lip), On(Head));
        Tube(0.056f, 0.17f, RestPosition(Neck) + new Vector3(0f, 0.05f, -0.005f), skin, On(Neck));

        // Torso: a sleeveless jersey over chest and belly, tucked into long shorts.
        var jersey = Wrapped(JerseyArea);
        Capsule(0.165f, 0.50f, 1.2f, 0.68f, new Vector3(0f, 1.37f, 0f), jersey, Between(Spine, 1.22f, Chest, 1.40f), sides: LargeSides);
        Capsule(0.152f, 0.36f, 1.13f, 0.7f, new Vector3(0f, 1.13f, 0f), Flat(Swatch.Jersey), Between(Hips, 1.02f, Spine, 1.16f), sides: LargeSides);
        var shorts = Wrapped(ShortsArea);
        Capsule(0.168f, 0.34f, 1.2f, 0.8f, new Vector3(0f, 0.95f, 0f), shorts, On(Hips), sides: LargeSides);

        foreach (var (side, s) in new[] { ("R", 1f), ("L", -1f) })
        {
            var upperArm = RestPosition($"Hips/Spine/Chest/Shoulder.{side}/UpperArm.{side}");
            string arm = $"Hips/Spine/Chest/Shoulder.{side}/UpperArm.{side}";
            string forearm = arm + $"/Forearm.{side}";
            string hand = forearm + $"/Hand.{side}";
            string leg = $"Hips/UpperLeg.{side}";
            string shin = leg + $"/LowerLeg.{side}";
            string foot = shin + $"/Foot.{side}";

            // Arms: shoulder, upper arm, forearm with a wristband, a flat hand.
            Ball(jointSphere, 0.07f, new Vector3(1f, 0.95f, 0.95f), upperArm + new Vector3(-0.005f * s, -0.02f, 0f), skin, On(arm));
            Capsule(0.053f, 0.38f, 1f, 1f, upperArm + new Vector3(0f, -0.16f, 0f), skin, On(arm));
            Capsule(0.046f, 0.32f, 1f, 1f, upperArm + new Vector3(0f, -0.45f, 0f), skin, On(forearm));
            Tube(0.05f, 0.06f, upperArm + new Vector3(0f, -0.55f, 0f), Flat(Swatch.Trim), On(forearm));
            Capsule(0.043f, 0.19f, 0.6f, 1.15f, upperArm + new Vector3(0f, -0.665f, 0f), skin, On(hand));
            Capsule(0.018f, 0.08f, 1f, 1f, upperArm + new Vector3(-0.012f * s, -0.63f, 0.045f), skin, On(hand), new Vector3(-25f, 0f, 0f), SmallSides, 2);

            // Legs: baggy shorts to above the knee, thigh, shin, sock, shoe with a white sole.
            var hip = RestPosition(leg);
            Tube(0.1f, 0.34f, hip + new Vector3(0.005f * s, -0.2f, 0f), Flat(Swatch.Shorts), On(leg), 0.95f);
            Capsule(0.072f, 0.52f, 1f, 1f, hip + new Vector3(0f, -0.23f, 0f), skin, On(leg));
            Capsule(0.058f, 0.5f, 1f, 1.05f, hip + new Vector3(0f, -0.68f, 0f), skin, On(shin));
            Tube(0.064f, 0.17f, hip + new Vector3(0f, -0.8f, 0f), Flat(Swatch.White), On(shin));
            var ankle = RestPosition(foot);
            Capsule(0.062f, 0.31f, 1.05f, 0.85f, ankle + new Vector3(0f, -0.005f, 0.06f), Flat(Swatch.Shoe), On(foot), new Vector3(90f, 0f, 0f));
            b.Add(box, new Vector3(0.125f, 0.028f, 0.31f), default, ankle + new Vector3(0f, -0.056f, 0.06f), Flat(Swatch.White), On(foot));
        }
        return b.ToMesh("Character body");
    }
}
