/*
 * Redraws a CourtLayout each frame inside one 3D mode block. The constructor converts colours and
 * the camera once; Draw then walks the layout's arrays, passing positions through Mirror to suit
 * raylib's handedness.
 */
using System.Numerics;
using Raylib_cs;
using EColor = Arcshot.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Arcshot.RenderBench;

/// <summary>The court drawn with raylib's own immediate calls and default shader: the floor to measure against.</summary>
internal sealed class BareScene
{
    readonly CourtLayout court;
    readonly RColor sky, floor, rim, net, ball;
    readonly RColor[] boxColors, figureColors;
    Camera3D camera;

    public BareScene(CourtLayout court, EColor skyColor)
    {
        this.court = court;
        sky = ToRaylib(skyColor);
        floor = ToRaylib(CourtLayout.FloorColor);
        rim = ToRaylib(CourtLayout.RimColor);
        net = ToRaylib(CourtLayout.NetColor);
        ball = ToRaylib(CourtLayout.BallColor);
        // Same order as court.Boxes, and likewise for the figures, because Draw looks colours up
        // by the same index.
        boxColors = court.Boxes.Select(b => ToRaylib(b.Color)).ToArray();
        figureColors = court.Figures.Select(f => ToRaylib(f.Color)).ToArray();
        camera = new Camera3D(Mirror(CourtLayout.CameraPosition), Mirror(CourtLayout.CameraTarget), Vector3.UnitY,
            CourtLayout.FieldOfView, CameraProjection.Perspective);
    }

    /// <summary>raylib's space is right-handed: the game's +Z forward becomes −Z.</summary>
    static Vector3 Mirror(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>
    /// The cast cuts off the fraction, so 0.5 becomes 127. Components are expected within 0 to 1,
    /// as nothing clamps them.
    /// </summary>
    static RColor ToRaylib(EColor c) => new((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)(c.A * 255f));

    public void Draw()
    {
        Raylib.ClearBackground(sky);
        Raylib.BeginMode3D(camera);
        Raylib.DrawPlane(Vector3.Zero, new Vector2(CourtLayout.FloorSize.X, CourtLayout.FloorSize.Z), floor);
        var boxes = court.Boxes;
        // The centre is mirrored but the size is not, since a box's extents stay the same under a
        // flip of Z.
        for (int i = 0; i < boxes.Length; i++)
            Raylib.DrawCube(Mirror(boxes[i].Centre), boxes[i].Size.X, boxes[i].Size.Y, boxes[i].Size.Z, boxColors[i]);
        foreach (var p in court.RimBalls) Raylib.DrawSphere(Mirror(p), CourtLayout.RimBallRadius, rim);
        foreach (var (a, b) in court.NetLines) Raylib.DrawLine3D(Mirror(a), Mirror(b), net);
        for (int f = 0; f < court.Figures.Length; f++)
        {
            var figure = court.Figures[f];
            // Part offsets are relative to the feet and are added before mirroring, so the whole
            // point is flipped once. The 12 and 4 are the capsule's slices and rings.
            foreach (var part in figure.Parts)
                Raylib.DrawCapsule(Mirror(figure.Feet + part.Start), Mirror(figure.Feet + part.End), part.Radius, 12, 4, figureColors[f]);
        }
        Raylib.DrawSphere(Mirror(CourtLayout.BallCentre), CourtLayout.BallRadius, ball);
        Raylib.EndMode3D();
    }
}
