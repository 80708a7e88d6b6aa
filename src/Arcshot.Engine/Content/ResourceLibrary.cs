using Arcshot.Engine.Audio;
using Arcshot.Engine.Rendering;

namespace Arcshot.Engine;

/// <summary>A template load in progress; done from the next frame on.</summary>
public sealed class TemplateRequest : IWait
{
    readonly Engine engine;
    readonly int readyFrame;
    GameObject? asset;

    internal TemplateRequest(Engine engine, string path)
    {
        this.engine = engine;
        Path = path;
        readyFrame = engine.Time.frameCount + 1;
    }

    public string Path { get; }
    public bool IsDone => engine.Time.frameCount >= readyFrame;

    /// <summary>The template, once done; none when nothing is registered under the path.</summary>
    public GameObject? Asset => IsDone ? asset ??= engine.Resources.LoadTemplate(Path) : null;
}

/// <summary>
/// Resources by path: object templates built once by their registered builders (kept as prototypes
/// that run no callbacks), pictures and sounds.
/// </summary>
public sealed partial class ResourceLibrary
{
    readonly Engine engine;
    readonly Dictionary<string, Func<GameObject>> builders = new(StringComparer.Ordinal);
    readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<Sprite>> spriteMakers = new(StringComparer.Ordinal);
    readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<AudioClip>> clipMakers = new(StringComparer.Ordinal);
    readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    internal ResourceLibrary(Engine engine) => this.engine = engine;

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>Registers how the template at a path is built. The builder runs once, on first load.</summary>
    public void RegisterTemplate(string path, Func<GameObject> builder)
    {
        path = Normalize(path);
        builders[path] = builder;
        templates.Remove(path);
    }

    public bool HasTemplate(string path) => builders.ContainsKey(Normalize(path));

    /// <summary>Whether the template at a path has been built already (its next load costs nothing).</summary>
    public bool IsTemplateBuilt(string path) => templates.TryGetValue(Normalize(path), out var t) && !t.destroyed;

    /// <summary>The template at a path, built on first use; none when nothing is registered there.</summary>
    public GameObject? LoadTemplate(string path)
    {
        path = Normalize(path);
        if (templates.TryGetValue(path, out var t) && !t.destroyed) return t;
        if (!builders.TryGetValue(path, out var builder)) return null;
        var template = engine.Lifecycle.BuildTemplate(builder);
        if (template.Scene is not null)
            throw new InvalidOperationException($"the builder of '{path}' returned an object that lives in a scene");
        templates[path] = template;
        return template;
    }

    /// <summary>Loads a template "asynchronously": the request is done in the next frame.</summary>
    public TemplateRequest LoadTemplateAsync(string path) => new(engine, Normalize(path));

    /// <summary>Every template path registered under a folder, in ordinal order.</summary>
    public List<string> TemplatePaths(string folder)
    {
        folder = Normalize(folder) + "/";
        var result = builders.Keys.Where(k => k.StartsWith(folder, StringComparison.Ordinal)).ToList();
        result.Sort(StringComparer.Ordinal);
        return result;
    }

    /// <summary>
    /// Registers how the picture at a path is made; it is made on first load. A picture made by its
    /// maker is finished (<see cref="Texture.Finish"/>): its texture is painted no more, so the desktop
    /// lets go of the CPU copy once it is on the GPU. A picture that content paints again later is
    /// registered with <paramref name="repainted"/>.
    /// </summary>
    public void RegisterSprite(string path, Func<Sprite> maker, bool repainted = false)
    {
        path = Normalize(path);
        spriteMakers[path] = repainted ? maker : () =>
        {
            var sprite = maker();
            sprite.Texture?.Finish();
            return sprite;
        };
        sprites.Remove(path);
    }

    public void RegisterSprite(Sprite sprite, bool repainted = false) => RegisterSprite(sprite.Path, () => sprite, repainted);

    /// <summary>Whether a picture is registered at a path, without making it.</summary>
    public bool HasSprite(string path)
    {
        path = Normalize(path);
        return sprites.ContainsKey(path) || spriteMakers.ContainsKey(path);
    }

    public Sprite? LoadSprite(string path)
    {
        path = Normalize(path);
        if (sprites.TryGetValue(path, out var s)) return s;
        if (!spriteMakers.TryGetValue(path, out var maker)) return null;
        return sprites[path] = maker();
    }

    /// <summary>Every picture registered under a folder, in ordinal order of their paths.</summary>
    public List<Sprite> LoadSprites(string folder)
    {
        folder = Normalize(folder) + "/";
        var paths = spriteMakers.Keys.Where(k => k.StartsWith(folder, StringComparison.Ordinal)).ToList();
        paths.Sort(StringComparer.Ordinal);
        return paths.Select(p => LoadSprite(p)!).ToList();
    }

    public void RegisterAudioClip(string path, Func<AudioClip> maker)
    {
        path = Normalize(path);
        clipMakers[path] = maker;
        clips.Remove(path);
    }

    public AudioClip? LoadAudioClip(string path)
    {
        path = Normalize(path);
        if (clips.TryGetValue(path, out var c)) return c;
        if (!clipMakers.TryGetValue(path, out var maker)) return null;
        return clips[path] = maker();
    }
}

/// <summary>The running game's resources, reached statically.</summary>
public static class Resources
{
    static ResourceLibrary S => Engine.Current.Resources;

    public static GameObject? Load(string path) => S.LoadTemplate(path);
    public static TemplateRequest LoadAsync(string path) => S.LoadTemplateAsync(path);
    public static Sprite? LoadSprite(string path) => S.LoadSprite(path);
    public static List<Sprite> LoadSprites(string folder) => S.LoadSprites(folder);
    public static AudioClip? LoadAudioClip(string path) => S.LoadAudioClip(path);
    /// <summary>Every record of a kind in a content folder, in rank order.</summary>
    public static T[] LoadAll<T>(string folder) where T : class => Engine.Current.Records.LoadAll<T>(folder);
    public static T LoadRecord<T>(string path) where T : class => Engine.Current.Records.Load<T>(path);
}
