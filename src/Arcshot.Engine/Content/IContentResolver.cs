using Arcshot.Engine.Rendering;

namespace Arcshot.Engine.Content;

/// <summary>
/// Turns the picture, material and template paths that records hold into the engine's objects. Null
/// means there is nothing at that path, which the loader reports as a broken reference.
/// </summary>
public interface IContentResolver
{
    /// <summary>The picture at a resource path such as "Sprite/Balls/ball_0".</summary>
    Sprite? Sprite(string path);

    /// <summary>The material at a resource path such as "Material/Ball/ball_0".</summary>
    Material? Material(string path);

    /// <summary>The object template at a resource path such as "Prefab/Obstacles/cone".</summary>
    GameObject? Template(string path);
}
