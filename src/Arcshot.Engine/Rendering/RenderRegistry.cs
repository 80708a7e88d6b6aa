using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Arcshot.Engine.Rendering;

/// <summary>
/// A read-only view of one of the registry's lists. <c>foreach</c> over it allocates nothing; the
/// list must not change while it is walked (drawing changes nothing).
/// </summary>
public readonly struct RenderList<T> where T : class
{
    readonly List<T> items;

    internal RenderList(List<T> items) => this.items = items;

    public int Count => items.Count;
    public T this[int index] => items[index];
    public ReadOnlySpan<T> AsSpan() => CollectionsMarshal.AsSpan(items);
    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
}

/// <summary>
/// What one engine has to draw: the renderers, cameras and lights that are enabled on objects active
/// in the hierarchy, each list in the order its members were enabled, and the engine's
/// <see cref="RenderSettings"/>. Components join in their enable callback and leave in their disable
/// callback (which deactivation and destruction also call), so the desktop walks these lists each
/// frame without searching the scene or allocating.
/// </summary>
public sealed class RenderRegistry
{
    static readonly ConditionalWeakTable<Engine, RenderRegistry> registries = new();

    readonly List<Renderer> renderers = new(256);
    readonly List<MeshRenderer> meshRenderers = new(256);
    readonly List<SkinnedMeshRenderer> skinnedMeshRenderers = new(8);
    readonly List<SpriteRenderer> spriteRenderers = new(32);
    readonly List<Camera> cameras = new(4);
    readonly List<Light> lights = new(8);

    RenderRegistry(Engine engine) => Engine = engine;

    /// <summary>The registry of an engine, made on first use.</summary>
    public static RenderRegistry For(Engine engine) => registries.GetValue(engine, static e => new RenderRegistry(e));

    /// <summary>The registry of the engine running on this thread.</summary>
    public static RenderRegistry Current => For(Engine.Current);

    public Engine Engine { get; }
    public RenderSettings Settings { get; } = new();

    /// <summary>Every listed renderer of any kind (including kinds without a list of their own).</summary>
    public RenderList<Renderer> Renderers => new(renderers);
    public RenderList<MeshRenderer> MeshRenderers => new(meshRenderers);
    public RenderList<SkinnedMeshRenderer> SkinnedMeshRenderers => new(skinnedMeshRenderers);
    public RenderList<SpriteRenderer> SpriteRenderers => new(spriteRenderers);
    public RenderList<Camera> Cameras => new(cameras);
    public RenderList<Light> Lights => new(lights);

    /// <summary>Raised whenever a member joins or leaves, so the desktop can keep sorted copies until it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The first listed camera marked main, else the first listed camera; none when no camera is listed.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.IsMain) return c;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal void Add(Renderer r)
    {
        renderers.Add(r);
        switch (r)
        {
            case MeshRenderer m: meshRenderers.Add(m); break;
            case SkinnedMeshRenderer s: skinnedMeshRenderers.Add(s); break;
            case SpriteRenderer s: spriteRenderers.Add(s); break;
        }
        Version++;
    }

    internal void Remove(Renderer r)
    {
        renderers.Remove(r);
        switch (r)
        {
            case MeshRenderer m: meshRenderers.Remove(m); break;
            case SkinnedMeshRenderer s: skinnedMeshRenderers.Remove(s); break;
            case SpriteRenderer s: spriteRenderers.Remove(s); break;
        }
        Version++;
    }

    internal void Add(Camera c)
    {
        cameras.Add(c);
        Version++;
    }

    internal void Remove(Camera c)
    {
        cameras.Remove(c);
        Version++;
    }

    internal void Add(Light l)
    {
        lights.Add(l);
        Version++;
    }

    internal void Remove(Light l)
    {
        lights.Remove(l);
        Version++;
    }
}
