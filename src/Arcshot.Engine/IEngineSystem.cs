namespace Arcshot.Engine;

/// <summary>
/// A part of the engine that takes its turn in the frame: the UI's pointer dispatch, physics,
/// animation, tweens. Every method has an empty default, so a system overrides only its phases.
/// </summary>
public interface IEngineSystem
{
    /// <summary>After input was read, before fixed steps (pointer and key dispatch).</summary>
    void OnInput() { }
    /// <summary>In each fixed step, after the fixed-step callbacks: step physics, then report triggers.</summary>
    void OnFixedStep(float deltaTime) { }
    /// <summary>After frame callbacks and waiting routines.</summary>
    void OnAnimate(float deltaTime) { }
    /// <summary>After animation: tweens.</summary>
    void OnTweens() { }
    /// <summary>After the late callbacks, before destruction.</summary>
    void OnLateFrame() { }
    /// <summary>An object moved to another scene (physics moves its bodies along).</summary>
    void OnObjectMoved(GameObject go) { }
}
