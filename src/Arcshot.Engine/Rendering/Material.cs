namespace Arcshot.Engine.Rendering;

/// <summary>The surface of a mesh: colour, optional texture and how light treats it.</summary>
public sealed class Material
{
    public Material(string name) => Name = name;

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    /// <summary>0 = matte, 1 = shiny: the strength of the specular highlight.</summary>
    public float Glossiness { get; set; } = 0.2f;
    /// <summary>Lit by the scene's lights; unlit materials show their colour as it is.</summary>
    public bool Lit { get; set; } = true;
    public bool Transparent => Color.A < 1f;

    public Material Copy(string? name = null)
    {
        var copy = (Material)MemberwiseClone();
        if (name is not null) copy.Name = name;
        return copy;
    }
    public override string ToString() => $"Material({Name})";
}
