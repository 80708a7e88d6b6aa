namespace Arcshot.Engine.Tweening;

/// <summary>Runs the engine's tweens once per frame, after animation.</summary>
public sealed class TweenRunner : IEngineSystem
{
    readonly Engine engine;

    internal TweenRunner(Engine engine) => this.engine = engine;

    public void OnTweens() { }
}
