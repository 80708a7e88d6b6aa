using System.Numerics;
using Arcshot.Desktop.Rendering;
using Arcshot.Engine.Rendering;
using Raylib_cs;

namespace Arcshot.Desktop.Tests;

/// <summary>
/// Which receivers the sun's shadow map can reach: a surface outside its window draws without the
/// shadow look-ups, so one that a shadow can fall on must never be left out.
/// </summary>
[Collection(InProcess.Name)]
public class ShadowWindowTests
{
    static readonly Vector3 SunTravel = Vector3.Normalize(new Vector3(1f, -1f, -1f));

    [WindowFact]
    public void A_receiver_is_covered_wherever_a_casters_shadow_can_fall_and_only_there()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 180, "shadow window test");
        try
        {
            using var map = new ShadowMap(message => Assert.Fail(message));
            Assert.True(map.IsReady);
            // The view: a box of the court from −40 to 40 across and along, up to 10 high.
            var corners = new Vector3[8];
            for (int i = 0; i < 8; i++)
                corners[i] = new Vector3((i & 1) == 0 ? -40f : 40f, (i & 2) == 0 ? 0f : 10f, (i & 4) == 0 ? -40f : 40f);
            map.Begin(SunTravel, corners);
            // One caster: a unit cube standing on the floor at the origin.
            Assert.True(map.Consider(new Bounds(new Vector3(0f, 0.5f, 0f), new Vector3(0.5f))));
            Assert.True(map.Fit());

            // Floor tiles, 1 × 1, by their corner nearest the origin.
            var cases = new (string What, Vector2 Corner, bool Covered)[]
            {
                ("under the caster", new Vector2(-0.5f, -0.5f), true),
                // The sun travels towards +X and −Z: the cube's shadow reaches past its own footprint there.
                ("in its shadow beyond its footprint", new Vector2(0.6f, -1.6f), true),
                ("far to the side", new Vector2(20f, 0f), false),
                ("far along the court", new Vector2(0f, 25f), false),
                ("far behind the shadow", new Vector2(12f, -12f), false),
            };
            foreach (var (what, corner, covered) in cases)
            {
                var tile = new Bounds(new Vector3(corner.X + 0.5f, 0f, corner.Y + 0.5f), new Vector3(0.5f, 0f, 0.5f));
                Assert.True(map.Covers(tile) == covered, $"a tile {what} at {corner}: covered {!covered}, expected {covered}");
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>How the caster of the second frame differs from the first's, a unit cube at the origin (a tower for the last).</summary>
    public enum Move { ATenthAcross, AlongTheLight, ThreeAcross, FiveTimesAsTall, ATowerBecomesACube, SunTurns }

    [WindowFact]
    public void The_window_is_kept_while_it_holds_the_casters_and_fitted_anew_when_not()
    {
        var cases = new (Move Move, bool Kept)[]
        {
            (Move.ATenthAcross, true),
            (Move.AlongTheLight, true),
            (Move.ThreeAcross, false),
            (Move.FiveTimesAsTall, false),
            (Move.ATowerBecomesACube, false),
            (Move.SunTurns, false),
        };
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 180, "shadow window test");
        try
        {
            foreach (var (move, kept) in cases) KeptOrFitted(move, kept);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    static void KeptOrFitted(Move move, bool kept)
    {
        {
            using var map = new ShadowMap(message => Assert.Fail(message));
            var corners = new Vector3[8];
            for (int i = 0; i < 8; i++)
                corners[i] = new Vector3((i & 1) == 0 ? -40f : 40f, (i & 2) == 0 ? 0f : 10f, (i & 4) == 0 ? -40f : 40f);
            var cube = new Bounds(new Vector3(0f, 0.5f, 0f), new Vector3(0.5f));
            var tower = new Bounds(new Vector3(0f, 5f, 0f), new Vector3(0.5f, 5f, 0.5f));
            map.Begin(SunTravel, corners);
            Assert.True(map.Consider(move == Move.ATowerBecomesACube ? tower : cube));
            Assert.True(map.Fit());
            var first = map.ViewProjection;

            var sun = SunTravel;
            var caster = move switch
            {
                Move.ATenthAcross => new Bounds(cube.Center + new Vector3(0.1f, 0f, 0f), cube.Extents),
                Move.AlongTheLight => new Bounds(cube.Center + SunTravel * 0.3f, cube.Extents),
                Move.ThreeAcross => new Bounds(cube.Center + new Vector3(3f, 0f, 0f), cube.Extents),
                Move.FiveTimesAsTall => new Bounds(new Vector3(0f, 2.5f, 0f), new Vector3(0.5f, 2.5f, 0.5f)),
                _ => cube,
            };
            if (move == Move.SunTurns) sun = Vector3.Normalize(SunTravel + new Vector3(0f, 0f, 0.02f));
            map.Begin(sun, corners);
            Assert.True(map.Consider(caster));
            Assert.True(map.Fit());
            Assert.True(kept == (map.ViewProjection == first), $"{move}: the window kept {!kept}, expected {kept}");
            // Kept or not, the caster lies inside the map, well clear of its edges.
            foreach (var corner in Corners(caster))
            {
                var p = Vector4.Transform(new Vector4(corner, 1f), map.ViewProjection);
                Assert.True(MathF.Abs(p.X) < 0.98f && MathF.Abs(p.Y) < 0.98f && p.Z > -1f && p.Z < 1f, $"{move}: corner {corner} at {p}");
            }
        }
    }

    static IEnumerable<Vector3> Corners(Bounds b)
    {
        for (int i = 0; i < 8; i++)
            yield return b.Center + new Vector3((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -1f : 1f) * b.Extents;
    }
}
