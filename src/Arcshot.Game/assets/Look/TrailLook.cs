using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Color = Arcshot.Engine.Rendering.Color;

namespace Script.Assets.Look;

/// <summary>
/// The trail of a ball that got spin: a stream of glowing sparks let out where the ball is, left
/// behind in the air as it flies and fading from hot white through orange to nothing.
/// </summary>
public static class TrailLook
{
    public static GameObject Build()
    {
        var go = new GameObject("Trail");
        var sparks = go.AddComponent<ParticleSystem>();
        sparks.Looping = true;
        sparks.Duration = 1f;
        sparks.MaxParticles = 60;
        sparks.RateOverTime = 90f;
        sparks.StartLifetime = new(0.3f, 0.5f);
        sparks.StartSpeed = new(0.1f, 0.5f);
        sparks.StartSize = new(0.3f, 0.5f);
        sparks.StartColors = [Color.FromHex("#FFF6D8"), Color.FromHex("#FFD27A"), Color.FromHex("#FF9A3C")];
        sparks.EndColor = Color.FromHex("#FF5A1A00");
        sparks.ConeAngle = 180f;
        sparks.GravityModifier = 0f;
        sparks.Drag = 2f;
        sparks.CastShadows = false;
        return go;
    }
}
