/*
 * Works out one fixed court scene as plain numbers, so that separate drawing paths can be given
 * the same load. Camera, floor, rim and ball values are static, while the constructor fills the
 * arrays of boxes, rim spheres, net segments and figures. No random source is used, so two
 * instances hold equal values. Nothing is drawn here: a consumer builds its own objects from the
 * numbers and adds each figure's Feet to its parts.
 */
using System.Numerics;
using Arcshot.Engine.Rendering;

namespace Arcshot.RenderBench;

/// <summary>
/// The court-like load both twins draw, in the game's space (left-handed, +Z forward, +Y up): a
/// floor, 60 boxes along the sides, a ring of 24 spheres (the rim), 200 net strands, two figures
/// of 15 capsules and a ball, seen from behind the shooter.
/// </summary>
internal sealed class CourtLayout
{
    /// <summary>
    /// Size holds full edge lengths, not half extents, so a box rests on the floor when Centre.Y is
    /// Size.Y / 2.
    /// </summary>
    public readonly record struct Box(Vector3 Centre, Vector3 Size, Color Color);
    /// <summary>
    /// Start and End are the centres of the round ends; the whole capsule is their distance plus
    /// twice Radius.
    /// </summary>
    public readonly record struct Capsule(Vector3 Start, Vector3 End, float Radius);
    public readonly record struct Figure(Vector3 Feet, Color Color, Capsule[] Parts);

    public static readonly Vector3 CameraPosition = new(0f, 3.1f, -7.5f);
    /// <summary>
    /// A point, not a direction: less the camera position it gives (0, -1.1, 11.5), about 5.5
    /// degrees downwards.
    /// </summary>
    public static readonly Vector3 CameraTarget = new(0f, 2.0f, 4f);
    public const float FieldOfView = 50f;

    public static readonly Vector3 FloorSize = new(30f, 0f, 24f);
    public static readonly Color FloorColor = new(0.72f, 0.52f, 0.33f);
    public static readonly Vector3 RimCentre = new(0f, 3.05f, 5.2f);
    public const float RimRadius = 0.23f;
    public const float RimBallRadius = 0.035f;
    public static readonly Color RimColor = new(0.92f, 0.35f, 0.12f);
    public static readonly Color NetColor = new(0.95f, 0.95f, 0.95f);
    public static readonly Vector3 BallCentre = new(0.35f, 2.3f, 1.2f);
    public const float BallRadius = 0.12f;
    public static readonly Color BallColor = new(0.95f, 0.45f, 0.12f);

    public readonly Box[] Boxes;
    public readonly Vector3[] RimBalls;
    public readonly (Vector3 A, Vector3 B)[] NetLines;
    public readonly Figure[] Figures;

    public CourtLayout()
    {
        var palette = new[]
        {
            new Color(0.20f, 0.42f, 0.80f), new Color(0.85f, 0.22f, 0.25f), new Color(0.95f, 0.78f, 0.25f),
            new Color(0.30f, 0.70f, 0.45f), new Color(0.60f, 0.40f, 0.75f), new Color(0.85f, 0.85f, 0.88f),
        };
        Boxes = new Box[60];
        for (int i = 0; i < 60; i++)
        {
            // Three tiers of stands on each side, ten seats a row, plus the backboard area.
            int side = i % 2 == 0 ? -1 : 1;
            // Each pair of i shares one k, so both sides get the same seat. For i = 47, side is 1,
            // k 23, tier 2 and seat 3: a box 1.3 high centred at (8.7, 0.65, 1.4) with palette
            // entry (23 + 2) % 6 = 1.
            int k = i / 2;
            int tier = k / 10, seat = k % 10;
            var size = new Vector3(1.0f, 0.5f + 0.4f * tier, 1.6f);
            var centre = new Vector3(side * (6.5f + tier * 1.1f), size.Y / 2f, -4f + seat * 1.8f);
            Boxes[i] = new Box(centre, size, palette[(k + tier) % palette.Length]);
        }

        RimBalls = new Vector3[24];
        for (int i = 0; i < 24; i++)
        {
            // Neighbours sit about 0.060 apart, less than the 0.07 sphere diameter, so they
            // overlap into a closed ring.
            float a = MathF.Tau * i / 24;
            RimBalls[i] = RimCentre + new Vector3(MathF.Cos(a) * RimRadius, 0f, MathF.Sin(a) * RimRadius);
        }

        // 200 strands: diagonal lines from the rim to a narrower ring below, both ways, in five rows.
        NetLines = new (Vector3, Vector3)[200];
        const int Around = 20;
        // Five rows of 20 points with two strands each fill the array exactly. If the rows or
        // Around change, the 200 must follow: too small an array is overrun, too large a one keeps
        // zero-length segments.
        int n = 0;
        for (int row = 0; row < 5; row++)
        {
            float top = RimCentre.Y - row * 0.09f, bottom = top - 0.09f;
            float rTop = RimRadius * (1f - row * 0.08f), rBottom = RimRadius * (1f - (row + 1) * 0.08f);
            for (int i = 0; i < Around; i++)
            {
                // Half a step to either side: the a1 end of point i is the a2 end of point i + 1,
                // so neighbouring strands meet in a V.
                float a0 = MathF.Tau * i / Around, a1 = MathF.Tau * (i + 0.5f) / Around, a2 = MathF.Tau * (i - 0.5f) / Around;
                var p = RimCentre with { Y = top } + new Vector3(MathF.Cos(a0) * rTop, 0f, MathF.Sin(a0) * rTop);
                NetLines[n++] = (p, RimCentre with { Y = bottom } + new Vector3(MathF.Cos(a1) * rBottom, 0f, MathF.Sin(a1) * rBottom));
                NetLines[n++] = (p, RimCentre with { Y = bottom } + new Vector3(MathF.Cos(a2) * rBottom, 0f, MathF.Sin(a2) * rBottom));
            }
        }

        Figures =
        [
            new Figure(new Vector3(-0.9f, 0f, -0.4f), new Color(0.25f, 0.45f, 0.85f), FigureParts()),
            new Figure(new Vector3(1.6f, 0f, 2.6f), new Color(0.85f, 0.25f, 0.3f), FigureParts()),
        ];
    }

    /// <summary>Fifteen capsules standing at the origin: legs, hips, body, neck, head and arms.</summary>
    static Capsule[] FigureParts()
    {
        // Six leg parts, five up the middle and four arm parts make 15; a skinned consumer uses
        // the index as bone number.
        var parts = new List<Capsule>();
        foreach (float x in new[] { -0.12f, 0.12f })
        {
            parts.Add(new Capsule(new Vector3(x, 0.08f, 0.02f), new Vector3(x, 0.45f, 0f), 0.07f));   // shin
            parts.Add(new Capsule(new Vector3(x, 0.50f, 0f), new Vector3(x, 0.90f, 0f), 0.08f));       // thigh
            parts.Add(new Capsule(new Vector3(x, 0.02f, -0.04f), new Vector3(x, 0.04f, 0.12f), 0.05f)); // foot
        }
        parts.Add(new Capsule(new Vector3(-0.12f, 0.95f, 0f), new Vector3(0.12f, 0.95f, 0f), 0.1f));    // hips
        parts.Add(new Capsule(new Vector3(0f, 1.0f, 0f), new Vector3(0f, 1.35f, 0f), 0.15f));          // belly
        parts.Add(new Capsule(new Vector3(0f, 1.35f, 0f), new Vector3(0f, 1.5f, 0f), 0.17f));          // chest
        parts.Add(new Capsule(new Vector3(0f, 1.55f, 0f), new Vector3(0f, 1.62f, 0f), 0.05f));         // neck
        parts.Add(new Capsule(new Vector3(0f, 1.72f, 0f), new Vector3(0f, 1.78f, 0f), 0.11f));         // head
        foreach (float x in new[] { -1f, 1f })
        {
            parts.Add(new Capsule(new Vector3(x * 0.22f, 1.5f, 0f), new Vector3(x * 0.3f, 1.2f, 0.05f), 0.055f)); // upper arm
            parts.Add(new Capsule(new Vector3(x * 0.3f, 1.2f, 0.05f), new Vector3(x * 0.28f, 0.95f, 0.12f), 0.05f)); // forearm
        }
        return parts.ToArray();
    }
}
