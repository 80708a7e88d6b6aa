using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Mathematics;
using Arcshot.Engine.Rendering;

namespace Script;

/// <summary>
/// A shooter's name floating over its head, turned every frame to face the camera so that it reads
/// from wherever the camera stands. Hidden until a round shows it (the duel shows both shooters').
/// </summary>
public sealed class NameLabel : Behaviour
{
    public TextMesh? text;

    /// <summary>Shows or hides the label of <paramref name="character"/>, written with its display name.</summary>
    public static void Show(Component character, bool visible)
    {
        var label = character.GetComponentInChildren<NameLabel>(true);
        if (label is null) return;
        if (visible && label.text is not null) label.text.Text = character.Name;
        label.GameObject.SetActive(visible);
    }

    /// <summary>The text shown, or none when the label has no text.</summary>
    public string? Text => text?.Text;

    protected override void LateUpdate()
    {
        var camera = Arcshot.Engine.Rendering.Camera.Main;
        if (camera is null) return;
        var away = Transform.Position - camera.Transform.Position;
        // The text's readable face looks along its −Z: its +Z points away from the viewer.
        if (away.LengthSquared() > 1e-6f) Transform.Rotation = Rotation.LookRotation(away, Vector3.UnitY);
    }
}
