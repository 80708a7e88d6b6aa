/*
 * Builds the basket's net so that the visible mesh and the simulated cloth start from one particle
 * grid. BuildNet lays the particles out row by row, collects the cords as index pairs,
 * triangulates the wall, then gives the same points to Mesh and Cloth. BuildArena stores the
 * returned cloth on its arena component.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Physics;
using Arcshot.Engine.Rendering;
using static Script.Assets.Court.CourtLayout;

namespace Script.Assets.Court;

public static partial class CourtContent
{
    public const int NetColumns = 16;
    /// <summary>
    /// Must be at least 2, because each row's fraction is divided by NetRows - 1.
    /// </summary>
    public const int NetRows = 6;
    public const float NetDepth = 1.3f;

    /// <summary>
    /// The net: rings of particles hanging from the hoop, narrowing downwards, joined round and down
    /// and across; the top ring is pinned to the hoop. Its mesh's vertices are the particles.
    /// </summary>
    static Cloth BuildNet(Transform basket)
    {
        var go = Part("Net", basket, new Vector3(0, RingHeight, 0));
        int n = NetColumns * NetRows;
        var points = new Vector3[n];
        var pinned = new bool[n];
        var edges = new List<int>();
        for (int r = 0; r < NetRows; r++)
        {
            float t = r / (float)(NetRows - 1);
            // Tapers from 0.84 at the hoop's inner edge to 0.504 in the bottom row.
            float radius = (RingRadius - RingTube) * (1f - 0.4f * t);
            for (int c = 0; c < NetColumns; c++)
            {
                int i = r * NetColumns + c;
                float a = c * 2f * MathF.PI / NetColumns;
                points[i] = new Vector3(MathF.Sin(a) * radius, -t * NetDepth, MathF.Cos(a) * radius);
                pinned[i] = r == 0;
                // Each pair of entries is one cord; the modulo closes the ring, so column 15 joins
                // column 0.
                edges.Add(i); edges.Add(r * NetColumns + (c + 1) % NetColumns);
                // The top row has no row above it, and i - NetColumns would be negative there.
                if (r > 0)
                {
                    edges.Add(i); edges.Add(i - NetColumns);
                    // Diagonal cords give the diamond mesh its shape.
                    edges.Add(i); edges.Add((r - 1) * NetColumns + (c + 1) % NetColumns);
                }
            }
        }
        var indices = new List<int>();
        for (int r = 1; r < NetRows; r++)
            for (int c = 0; c < NetColumns; c++)
            {
                int a = (r - 1) * NetColumns + c, b = (r - 1) * NetColumns + (c + 1) % NetColumns;
                int d = r * NetColumns + c, e = r * NetColumns + (c + 1) % NetColumns;
                // Two triangles per cell, split along b–d, which is also a diagonal cord; 5 × 16
                // cells give 160 triangles.
                indices.AddRange([a, d, b, b, d, e]);
            }
        var mesh = new Mesh("Net");
        mesh.SetVertices(points);
        mesh.SetIndices(indices.ToArray());
        mesh.RecalculateNormals();
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = NetCord;
        renderer.CastShadows = false;
        var cloth = go.AddComponent<Cloth>();
        cloth.SetUp(points, pinned, edges.ToArray());
        return cloth;
    }
}
