using System.Numerics;
using Arcshot.Engine.Mathematics;

namespace Arcshot.Engine.Tests.Mathematics;

public class SpaceTests
{
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Space_is_left_handed_with_documented_signs()
    {
        // A positive yaw turns forward towards right; a negative pitch tilts forward upwards.
        Near(Vector3.UnitX, Rotation.Rotate(Rotation.Euler(0, 90, 0), Vector3.UnitZ));
        var up = Rotation.Rotate(Rotation.Euler(-30, 0, 0), Vector3.UnitZ);
        Assert.True(up.Y > 0.49f && up.Z > 0.8f, up.ToString());
        // Roll turns right towards up.
        Near(Vector3.UnitY, Rotation.Rotate(Rotation.Euler(0, 0, 90), Vector3.UnitX));
    }

    [Fact]
    public void Euler_order_is_roll_then_pitch_then_yaw()
    {
        // Pitch 90 first sends forward down to -Y; a yaw afterwards leaves -Y alone.
        var q = Rotation.Euler(90, 90, 0);
        Near(-Vector3.UnitY, Rotation.Rotate(q, Vector3.UnitZ));
        // Roll 90 sends right up to +Y; then pitch 90 sends +Y to +Z; then yaw 90 sends +Z to +X.
        Near(Vector3.UnitX, Rotation.Rotate(Rotation.Euler(90, 90, 90), Vector3.UnitX));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(45, 0, 0)]
    [InlineData(0, 359, 0)]
    [InlineData(89, 10, 20)]
    [InlineData(300, 120, 240)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var back = Rotation.ToEuler(Rotation.Euler(x, y, z));
        Assert.InRange(back.X, 0f, 360f);
        Assert.True(Rotation.Angle(Rotation.Euler(x, y, z), Rotation.Euler(back)) < 0.01f, back.ToString());
        Assert.True(MathF.Abs(Rotation.Wrap360(back.X - x + 180) - 180) < 0.01f || x is > 90 and < 270, back.ToString());
    }

    [Fact]
    public void Euler_round_trip_straight_down_folds_roll_into_yaw()
    {
        var q = Rotation.Euler(90, 30, 10);
        var back = Rotation.ToEuler(q);
        Assert.Equal(0f, back.Z, 3);
        Assert.True(Rotation.Angle(q, Rotation.Euler(back)) < 0.05f);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(0.3f, -0.5f, 2)]
    [InlineData(0, 1, 0)]
    public void LookRotation_points_forward_along_the_direction(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = Rotation.LookRotation(dir, Vector3.UnitY);
        Near(dir, Rotation.Rotate(q, Vector3.UnitZ));
        if (MathF.Abs(dir.Y) < 0.99f) Assert.True(Rotation.Rotate(q, Vector3.UnitY).Y > 0, "up stays up");
    }
}
