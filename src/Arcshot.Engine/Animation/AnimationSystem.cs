namespace Arcshot.Engine.Animation;

/// <summary>
/// The engine's animation phase: every enabled <see cref="Animator"/> on an object active in the
/// hierarchy plays one frame of game time, in the order they were enabled. An animator that joins
/// during the pass plays from the next frame; one that leaves is skipped at once.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    readonly Engine engine;
    readonly List<Animator?> animators = new(8);
    bool running;
    bool holes;

    internal AnimationSystem(Engine engine) => this.engine = engine;

    /// <summary>Animators playing now.</summary>
    public int Count { get; private set; }

    internal void Add(Animator animator)
    {
        animators.Add(animator);
        Count++;
    }

    internal void Remove(Animator animator)
    {
        int i = animators.IndexOf(animator);
        if (i < 0) return;
        Count--;
        if (running)
        {
            animators[i] = null;
            holes = true;
        }
        else animators.RemoveAt(i);
    }

    public void OnAnimate(float deltaTime)
    {
        running = true;
        try
        {
            int count = animators.Count;
            for (int i = 0; i < count; i++)
            {
                var a = animators[i];
                if (a is null) continue;
                try { a.Evaluate(deltaTime); }
                catch (Exception e) { engine.Log.Exception(e, a); }
            }
        }
        finally { running = false; }
        if (holes)
        {
            animators.RemoveAll(static a => a is null);
            holes = false;
        }
    }
}
