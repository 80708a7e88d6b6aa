using Arcshot.Engine.Rendering;

namespace Arcshot.Engine.Content;

/// <summary>
/// Resolves references from the content folder and, when given, the engine's resources: a picture is
/// the one registered under its path, else a <see cref="Rendering.Sprite"/> with the path and no
/// texture yet; a material is read from its JSON record (<see cref="MaterialRecord"/>, for example
/// content/Material/Ball/ball_0.json); a template is the one registered under its path. One object per path.
/// </summary>
public sealed class DefaultContentResolver : IContentResolver
{
    readonly RecordLibrary records;
    readonly ResourceLibrary? resources;
    readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);

    public DefaultContentResolver(RecordLibrary records, ResourceLibrary? resources = null)
    {
        this.records = records;
        this.resources = resources;
    }

    public Sprite? Sprite(string path)
    {
        if (!sprites.TryGetValue(path, out var sprite))
            sprites[path] = sprite = resources?.LoadSprite(path) ?? new Sprite(path, null);
        return sprite;
    }

    public GameObject? Template(string path) => resources?.LoadTemplate(path);

    public Material? Material(string path)
    {
        if (materials.TryGetValue(path, out var material)) return material;
        var record = records.Load<MaterialRecord>(path);
        material = new Material(string.IsNullOrEmpty(record.Name) ? System.IO.Path.GetFileName(path) : record.Name)
        {
            Color = record.Color,
            Glossiness = record.Glossiness,
            Lit = record.Lit,
            Texture = string.IsNullOrEmpty(record.Texture) ? null : Sprite(record.Texture)?.Texture,
        };
        materials[path] = material;
        return material;
    }
}

/// <summary>A material as authored in JSON: <c>{ "Color": "#E8772E", "Glossiness": 0.3 }</c>.</summary>
[ContentRecord]
public sealed class MaterialRecord
{
    /// <summary>Shown in diagnostics; the file name when empty.</summary>
    public string Name = "";
    public Color Color = Color.White;
    public float Glossiness = 0.2f;
    public bool Lit = true;
    /// <summary>The resource path of the picture the colour tints, for example "Texture/Balls/ball_0"; none when empty.</summary>
    public string Texture = "";
}
