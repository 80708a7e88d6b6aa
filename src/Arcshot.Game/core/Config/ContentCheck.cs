using System.Collections.Concurrent;
using Arcshot.Engine.Content;
using Script.SObject;

namespace Script.Config;

/// <summary>
/// Everything the game reads from its content folder, read and checked in one pass before the first
/// scene: the build settings with their environment overrides, the ball set and the ball materials;
/// then, once the game's pictures are registered, every picture and texture those records name
/// (<see cref="CheckPictures"/>). Any fault is one <see cref="ContentException"/> naming the file (or
/// the environment variable) and the field; the desktop exits with code 4 on it. Without the check a
/// broken record surfaced only when the game scene read it, and the game ran on without its balls.
/// </summary>
public sealed class ContentCheck
{
    /// <summary>Points the game at another content folder (tests, content authors); the folder next to the program by default.</summary>
    public const string ContentDirVariable = "ARCSHOT_CONTENT_DIR";

    static readonly ConcurrentDictionary<string, Lazy<ContentCheck>> checks = new(StringComparer.Ordinal);

    ContentCheck(RecordLibrary records, BuildSettings settings, BallConfig[] balls)
    {
        Records = records;
        Settings = settings;
        Balls = balls;
    }

    /// <summary>
    /// The records as read by the check. Pictures in them are placeholders without a texture, so they
    /// are for reading values (the ball cards' colours), not for the scene: the engine reads its own.
    /// </summary>
    public RecordLibrary Records { get; }

    public BuildSettings Settings { get; }

    /// <summary>The ball set, in rank order.</summary>
    public IReadOnlyList<BallConfig> Balls { get; }

    /// <summary>The content folder the game runs with: <see cref="ContentDirVariable"/> when set, else "content" next to the program.</summary>
    public static string DefaultRoot(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        return environment(ContentDirVariable) is { Length: > 0 } dir
            ? System.IO.Path.GetFullPath(dir)
            : System.IO.Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>
    /// The check of <paramref name="contentRoot"/> with the process's environment, made once per
    /// process: the first call reads (it may run on a worker while the window opens), later calls
    /// return it or throw its fault again. The settings it read become <see cref="BuildSettings.Current"/>.
    /// </summary>
    public static ContentCheck Of(string contentRoot) =>
        checks.GetOrAdd(System.IO.Path.GetFullPath(contentRoot), root => new Lazy<ContentCheck>(() =>
        {
            var check = Run(root);
            BuildSettings.Keep(root, check.Settings);
            return check;
        })).Value;

    /// <summary>Reads and checks every content file under <paramref name="contentRoot"/>, the overrides taken from <paramref name="environment"/>.</summary>
    /// <exception cref="ContentException">The first fault found.</exception>
    public static ContentCheck Run(string contentRoot, Func<string, string?>? environment = null)
    {
        var settings = BuildSettings.Load(contentRoot, environment);
        // No engine resources here: pictures are taken at their word until CheckPictures, and the
        // materials the balls name are read from their records.
        var records = new RecordLibrary(contentRoot);
        var balls = records.LoadAll<BallConfig>(global::Config.Path.CONFIG_BALLS);
        records.LoadAll<MaterialRecord>(global::Config.Path.MATERIAL_BALL);
        return new ContentCheck(records, settings, balls);
    }

    /// <summary>Every ball picture and every material texture that a record names is one of <paramref name="pictureExists"/>.</summary>
    /// <exception cref="ContentException">The first record naming a picture that is not there.</exception>
    public void CheckPictures(Func<string, bool> pictureExists)
    {
        foreach (var ball in Balls)
            if (ball.Sprite is { } sprite && !pictureExists(sprite.Path))
                throw new ContentException(Records.FileOf(ball)!, nameof(BallConfig.Sprite), $"no picture at '{sprite.Path}'");
        var materials = Records.Kept<MaterialRecord>().ToList();
        materials.Sort((a, b) => string.CompareOrdinal(Records.FileOf(a), Records.FileOf(b)));
        foreach (var material in materials)
            if (material.Texture.Length > 0 && !pictureExists(material.Texture))
                throw new ContentException(Records.FileOf(material)!, nameof(MaterialRecord.Texture), $"no texture at '{material.Texture}'");
    }
}
