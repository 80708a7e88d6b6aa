using System.Numerics;

namespace Arcshot.Engine.Rendering;

public enum LightType
{
    /// <summary>Light from far away (the sun) shining along the object's +Z; position does not matter.</summary>
    Directional,
    /// <summary>Light from the object's position in every direction, fading out at <see cref="Light.Range"/>.</summary>
    Point,
}

/// <summary>A light of the scene. Listed in its engine's <see cref="RenderRegistry"/> while enabled and active.</summary>
public sealed class Light : Behaviour
{
    LightType type = LightType.Directional;
    Color color = Color.White;
    float intensity = 1f;
    float range = 10f;
    bool shadows;

    [NonSerialized] RenderRegistry? registry;

    public LightType Type { get => type; set => type = value; }
    public Color Color { get => color; set => color = value; }
    public float Intensity { get => intensity; set => intensity = value; }

    /// <summary>How far a point light reaches, in world units.</summary>
    public float Range { get => range; set => range = value; }

    /// <summary>Whether the light casts shadows (off unless asked for).</summary>
    public bool Shadows { get => shadows; set => shadows = value; }

    /// <summary>The direction the light travels in: the object's +Z.</summary>
    public Vector3 Direction => Transform.Forward;

    public bool IsRegistered => registry is not null;

    protected internal override void OnEnable()
    {
        registry = RenderRegistry.For(Engine.Current);
        registry.Add(this);
    }

    protected internal override void OnDisable()
    {
        registry?.Remove(this);
        registry = null;
    }
}
