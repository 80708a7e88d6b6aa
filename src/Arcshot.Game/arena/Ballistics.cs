using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Physics;

namespace Script;

/// <summary>
/// The launch solver of a shooter: the elevation and speed for which a ball flying under gravity
/// alone passes through the target descending at the entry angle; the accuracy error turns the shot
/// sideways (degrees of yaw), the power error scales its speed. It keeps no state between shots but
/// the rotation it leaves on the release point.
/// </summary>
public sealed class Ballistics
{
    /// <summary>Entry angle below the horizontal, radians.</summary>
    public readonly float inAngleInRadian;
    /// <summary>Vertical gravity read when the solver was built (negative for downward gravity).</summary>
    public readonly float g;
    /// <summary>The release point; its parent gives the heading of every shot.</summary>
    public readonly Transform spawn;

    public Ballistics(Transform spawn, float inAngleInDegrees)
    {
        this.spawn = spawn;
        inAngleInRadian = inAngleInDegrees * 0.017453292f;
        g = PhysicsEngine.Gravity.Y;
    }

    /// <summary>The elevation θ (radians) of the arc from height difference h over horizontal distance l.</summary>
    public float Elevation(float h, float l) => MathF.Abs(MathF.Atan(-2f * h / l - MathF.Tan(inAngleInRadian)));

    /// <summary>The launch speed of the error-free arc at elevation θ.</summary>
    public float Speed(float h, float l, float theta)
    {
        float cos = MathF.Cos(theta);
        return MathF.Sqrt(MathF.Abs(l * (l * g) / (cos * cos * 2f * (h - l * MathF.Tan(theta)))));
    }

    /// <summary>Throws the held ball at the target with the given errors.</summary>
    public void Shot(Ball ball, Transform target, float accuracyError, float powerError)
    {
        var s = spawn.Position;
        var d = target.Position - s;
        float h = d.Y;
        float l = new Vector2(d.X, d.Z).Length();
        float theta = Elevation(h, l);
        spawn.LocalEulerAngles = new Vector3(theta * -57.29578f, accuracyError, 0f);
        float v = Speed(h, l, theta);

        var body = ball.Rigidbody!;
        ball.Transform.SetParent(null, true);
        ball.Transform.Position = s;
        body.IsKinematic = false;
        body.Velocity = spawn.Forward * (v + v * powerError);
    }
}
