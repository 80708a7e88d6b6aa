using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Content;
using Arcshot.Engine.Rendering;
using Color = Arcshot.Engine.Rendering.Color;

namespace Script.Assets.Look;

/// <summary>
/// The court's look: the pictures of the floor, the board and the balls, the balls' card pictures, and
/// the surroundings (the floor with its lines, stands full of people, walls). Pictures are made on first
/// use, so start-up pays only for what it shows.
/// </summary>
public static class LookContent
{
    public const string Surroundings = "Prefab/Look/Surroundings";
    public const string FloorTexture = "Texture/Court/Floor";
    public const string BackboardTexture = "Texture/Court/Backboard";
    public const string CrowdTexture = "Texture/Court/Crowd";
    public const string BannerTexture = "Texture/Court/Banner";
    /// <summary>The same crowd on its feet with its arms up, shown for a moment after a goal.</summary>
    public const string CrowdCheeringTexture = "Texture/Court/CrowdCheering";
    /// <summary>The surface pictures of the ball types: this followed by the rank.</summary>
    public const string BallTextures = "Texture/Balls/ball_";
    /// <summary>The card pictures of the ball types: this followed by the rank.</summary>
    public const string BallPictures = "Sprite/Balls/ball_";
    /// <summary>The materials of the ball types: this followed by the rank.</summary>
    public const string BallMaterials = "Material/Ball/ball_";
    /// <summary>The ball patterns (<see cref="BallLook.Style"/>), and the balls of the shipped set.</summary>
    public const int BallTypes = 6;

    /// <summary>The backboard's size and where the ring's plane meets it (from its bottom edge), in court units.</summary>
    public static readonly Vector2 BoardSize = new(3.6f, 2.4f);
    public const float RingAboveBoardBottom = 0.3f;

    // The large pictures, made once per process. Registering starts them on other threads, so they are
    // ready by the time the game scene (a second or more after the boot scene) asks for them.
    static readonly Lazy<Texture> floor = new(() => CourtTextures.Floor());
    static readonly Lazy<Texture> backboard = new(() => CourtTextures.Backboard(BoardSize.X, BoardSize.Y, RingAboveBoardBottom));
    static readonly Lazy<Texture> crowd = new(() => SurroundingsLook.Crowd());
    static readonly Lazy<Texture> crowdCheering = new(() => SurroundingsLook.Crowd(cheering: true));
    static readonly Lazy<Texture> banner = new(() => ArenaDressing.Banner());
    // One surface per pattern, shared by the balls that wear it.
    static readonly Lazy<Texture>[] surfaces = Enum.GetValues<BallLook.Style>().Select(style => new Lazy<Texture>(() => BallLook.Surface(style))).ToArray();
    static int started;

    /// <summary>Makes the large pictures on other threads, once per process.</summary>
    static void StartPictures()
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return;
        Task.Run(() => _ = floor.Value);
        Task.Run(() =>
        {
            _ = backboard.Value;
            _ = crowd.Value;
            _ = crowdCheering.Value;
            foreach (var s in surfaces) _ = s.Value;
        });
    }

    public static void Register(Engine engine)
    {
        var r = engine.Resources;
        StartPictures();
        Picture(r, FloorTexture, () => floor.Value);
        Picture(r, BackboardTexture, () => backboard.Value);
        Picture(r, CrowdTexture, () => crowd.Value);
        Picture(r, CrowdCheeringTexture, () => crowdCheering.Value);
        Picture(r, BannerTexture, () => banner.Value);
        // Every ball of the set, the shipped six or more, by rank: its surface and card in its pattern.
        var styles = StylesOf(engine.ContentRoot);
        for (int i = 0; i < styles.Length; i++)
        {
            var style = styles[i];
            var surface = surfaces[(int)style];
            Picture(r, BallTextures + i, () => surface.Value);
            string material = BallMaterials + i;
            Picture(r, BallPictures + i, () =>
            {
                var (tint, gloss) = TintOf(engine.Records, material);
                return BallPicture(style, tint, gloss);
            });
        }
        r.RegisterTemplate(Surroundings, SurroundingsLook.Build);
    }

    static void Picture(ResourceLibrary r, string path, Func<Texture> make) =>
        r.RegisterSprite(path, () => new Sprite(path, make()));

    // The ball cards' pictures, by type and by the colour and gloss its material gives: painted once per
    // process, by whoever asks first.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(BallLook.Style Style, Color Tint, float Gloss), Lazy<Texture>> ballPictures = new();

    static Texture BallPicture(BallLook.Style style, Color tint, float gloss) =>
        ballPictures.GetOrAdd((style, tint, gloss), k => new Lazy<Texture>(() => BallLook.Picture(k.Style, k.Tint, k.Gloss))).Value;

    /// <summary>The pattern of each ball of the checked set, by rank; the shipped six by rank when the content did not pass (the start stops then).</summary>
    static BallLook.Style[] StylesOf(Func<IReadOnlyList<Script.SObject.BallConfig>> balls)
    {
        try
        {
            return balls().Select(b => b.Style).ToArray();
        }
        catch (ContentException)
        {
            return Enumerable.Range(0, BallTypes).Select(BallLook.StyleOf).ToArray();
        }
    }

    static BallLook.Style[] StylesOf(string contentRoot) => StylesOf(() => Script.Config.ContentCheck.Of(contentRoot).Balls);

    /// <summary>
    /// Paints the ball cards' pictures on workers from the material records of <paramref name="records"/>
    /// (read with <see cref="NoAssets"/>), so the game scene's first frame, which reads the balls with
    /// their pictures, finds them made.
    /// </summary>
    /// <returns>The pictures, by ball rank.</returns>
    public static Texture[] PrepareBallPictures(RecordLibrary records)
    {
        var styles = StylesOf(() => records.LoadAll<Script.SObject.BallConfig>(global::Config.Path.CONFIG_BALLS));
        var tints = Enumerable.Range(0, styles.Length).Select(i => TintOf(records, BallMaterials + i)).ToArray();
        var pictures = new Texture[styles.Length];
        Parallel.For(0, styles.Length, i => pictures[i] = BallPicture(styles[i], tints[i].Tint, tints[i].Gloss));
        return pictures;
    }

    /// <summary>References to pictures, materials and templates resolve to nothing: material records are read for their values only.</summary>
    public sealed class NoAssets : IContentResolver
    {
        public static readonly NoAssets Instance = new();
        public Sprite? Sprite(string path) => null;
        public Material? Material(string path) => null;
        public GameObject? Template(string path) => null;
    }

    /// <summary>The colour and gloss the ball type's material record gives (a plain orange when it has none).</summary>
    static (Color Tint, float Gloss) TintOf(RecordLibrary records, string materialPath)
    {
        try
        {
            var record = records.Load<MaterialRecord>(materialPath);
            return (record.Color, record.Glossiness);
        }
        catch (ContentException)
        {
            return (Color.FromHex("#E8772E"), 0.25f);
        }
    }

    // ---- Court materials ----

    /// <summary>The floor: maple with the court's lines, a touch of gloss.</summary>
    public static Material Floor() => new("CourtFloor") { Texture = Resources.LoadSprite(FloorTexture)?.Texture, Glossiness = 0.45f };

    /// <summary>The backboard: faint glass with its white markings, see-through.</summary>
    public static Material Backboard() => new("Backboard") { Texture = Resources.LoadSprite(BackboardTexture)?.Texture, Color = new Color(1f, 1f, 1f, 0.96f), Glossiness = 0.85f };

    public static readonly Color RingOrange = Color.FromHex("#F05A1A");
    public static readonly Color NetWhite = Color.FromHex("#F7F7F2");
    public static readonly Color PadBlue = Color.FromHex("#1F4E8C");
}
