namespace Arcshot.Engine.Rendering;

/// <summary>How the whole world is lit and tinted, one set per engine.</summary>
public sealed class RenderSettings
{
    internal RenderSettings() { }

    /// <summary>The settings of the engine running on this thread.</summary>
    public static RenderSettings Current => RenderRegistry.For(Engine.Current).Settings;

    public static RenderSettings For(Engine engine) => RenderRegistry.For(engine).Settings;

    /// <summary>Light that reaches every lit surface from all sides, added to the lights' own.</summary>
    public Color AmbientLight { get; set; } = new(0.21f, 0.23f, 0.26f);

    /// <summary>The colour of the sky behind everything, for cameras that clear to the sky (<see cref="CameraClearFlags.Sky"/>).</summary>
    public Color SkyColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Linear fog: none before <see cref="FogStart"/>, all <see cref="FogColor"/> from <see cref="FogEnd"/> on (distances from the camera).</summary>
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public float FogStart { get; set; }
    public float FogEnd { get; set; } = 300f;
}
