using System.Collections.Concurrent;
using Arcshot.Engine.Content;
using Script.SObject;

namespace Script.Config;

/// <summary>
/// Everything the game reads from its content folder, read and checked in one pass before the first
/// scene: the build settings with their environment overrides, the ball set and the ball materials, the economy and the training;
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

    ContentCheck(RecordLibrary records, BuildSettings settings, BallConfig[] balls, TournamentConfig[] tournaments, EconomyConfig economy)
    {
        Economy = economy;
        Records = records;
        Settings = settings;
        Balls = balls;
        Tournaments = tournaments;
    }

    /// <summary>
    /// The records as read by the check. Pictures in them are placeholders without a texture, so they
    /// are for reading values (the ball cards' colours), not for the scene: the engine reads its own.
    /// </summary>
    public RecordLibrary Records { get; }

    public BuildSettings Settings { get; }

    /// <summary>The ball set, in rank order.</summary>
    public IReadOnlyList<BallConfig> Balls { get; }

    /// <summary>The training's cost, the energy cap and recovery, the daily reward.</summary>
    public EconomyConfig Economy { get; }

    /// <summary>The tournaments of the list, in file-name order; their balls are the ball set's own records.</summary>
    public IReadOnlyList<TournamentConfig> Tournaments { get; }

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
        var economy = records.Load<EconomyConfig>(global::Config.Path.CONFIG_ECONOMY);
        records.Load<TrainingConfig>(global::Config.Path.CONFIG_TRAINING);
        var tournaments = records.LoadAll<TournamentConfig>(global::Config.Path.CONFIG_TOURNAMENTS);
        CheckTournamentBalls(records, tournaments, balls);
        return new ContentCheck(records, settings, balls, tournaments, economy);
    }

    /// <summary>
    /// Every shooting point of a tournament lays a ball for each shooter on the stand, and each of its
    /// balls is one of the ball set: a ball held inline, or read from elsewhere, has no rank the cards
    /// and the unlocking can compare.
    /// </summary>
    static void CheckTournamentBalls(RecordLibrary records, TournamentConfig[] tournaments, BallConfig[] balls)
    {
        foreach (var tournament in tournaments)
            for (int i = 0; i < tournament.PointConfigs.Count; i++)
            {
                var point = tournament.PointConfigs[i];
                // A point may sit in a file of its own; the fault is then that file's.
                var (file, prefix) = records.FileOf(point) is { } own
                    ? (own, "")
                    : (records.FileOf(tournament)!, $"{nameof(TournamentConfig.PointConfigs)}[{i}].");
                if (point.balls.Count < PointRules.MinimumBalls)
                    throw new ContentException(file, prefix + nameof(PointConfig.balls),
                        $"needs at least {PointRules.MinimumBalls} balls, one for each shooter, found {point.balls.Count}");
                const string set = global::Config.Path.CONFIG_BALLS;
                for (int j = 0; j < point.balls.Count; j++)
                    if (Array.IndexOf(balls, point.balls[j]) < 0)
                        throw new ContentException(file, $"{prefix}{nameof(PointConfig.balls)}[{j}]",
                            $"is not a ball of the ball set: name one of {set} by its path (\"{set}ball_1\")");
            }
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
