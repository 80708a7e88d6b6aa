using System.Text.Json;
using Arcshot.Engine.Rendering;

namespace Arcshot.Engine.Content;

/// <summary>
/// The authored JSON records under a content folder, loaded on first use and kept: one object per
/// file, so two records that refer to the same file share it. Paths are relative to the content
/// folder, use '/', and leave out ".json": "Config/Balls/ball_0" is content/Config/Balls/ball_0.json.
/// Any fault in a record stops its load with one <see cref="ContentException"/>; nothing of a failed
/// record is kept. Not thread-safe: content loads on the main thread.
/// </summary>
public sealed partial class RecordLibrary
{
    readonly string root;
    readonly string rootName;
    readonly Dictionary<string, object> records = new(StringComparer.Ordinal);
    readonly Dictionary<string, Array> folders = new(StringComparer.Ordinal);
    readonly Dictionary<object, string> origins = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Type, AssetKind> assetKinds = new();

    /// <summary>Records under <paramref name="contentRoot"/>, with their references resolved by <paramref name="resolver"/> (by default a <see cref="DefaultContentResolver"/> over the folder alone).</summary>
    public RecordLibrary(string contentRoot, IContentResolver? resolver = null)
        : this(contentRoot, library => resolver ?? new DefaultContentResolver(library)) { }

    /// <summary>Records under <paramref name="contentRoot"/> whose pictures and templates come from the engine's <paramref name="resources"/>.</summary>
    public RecordLibrary(string contentRoot, ResourceLibrary resources)
        : this(contentRoot, library => new DefaultContentResolver(library, resources)) { }

    RecordLibrary(string contentRoot, Func<RecordLibrary, IContentResolver> makeResolver)
    {
        root = System.IO.Path.GetFullPath(contentRoot);
        rootName = System.IO.Path.GetFileName(System.IO.Path.TrimEndingDirectorySeparator(root));
        Resolver = makeResolver(this);
        RegisterAssetKind("picture", Resolver.Sprite);
        RegisterAssetKind("material", Resolver.Material);
        RegisterAssetKind("template", Resolver.Template);
    }

    /// <summary>The content folder, as a full path.</summary>
    public string ContentRoot => root;

    public IContentResolver Resolver { get; }

    /// <summary>
    /// Lets records hold fields of type <typeparamref name="T"/>, authored as a path and turned into
    /// the object by <paramref name="resolve"/> (null: nothing there). <paramref name="noun"/> names the
    /// kind in messages ("sound"). Pictures, materials and templates are registered from the resolver.
    /// </summary>
    public void RegisterAssetKind<T>(string noun, Func<string, T?> resolve) where T : class =>
        assetKinds[typeof(T)] = new AssetKind(noun, resolve);

    /// <summary>The record at <paramref name="path"/> ("Config/Positions/p1"), read once and then kept.</summary>
    /// <exception cref="ContentException">The file is missing or a record it needs is faulty.</exception>
    public T Load<T>(string path) where T : class
    {
        if (!TryNormalize(path, out var key))
            throw new ArgumentException($"'{path}' is not a path inside the content folder", nameof(path));
        // A resolver that reads records (materials) loads them on behalf of the field being read.
        return (T)LoadRecord(typeof(T), key, asReference: resolvingAsset);
    }

    /// <summary>
    /// Every record in <paramref name="folder"/> ("Config/Balls/": its *.json files, not its sub-folders),
    /// in rank order when <typeparamref name="T"/> declares a rank, else in file-name order (ordinal).
    /// The set is checked by the type's rules once. Each call returns a new array of the kept records.
    /// </summary>
    /// <exception cref="ContentException">The folder is missing, a record is faulty or the set breaks its rules.</exception>
    public T[] LoadAll<T>(string folder) where T : class
    {
        var key = folder.Replace('\\', '/').TrimEnd('/');
        if (key.Length > 0 && !TryNormalize(key, out key))
            throw new ArgumentException($"'{folder}' is not a folder inside the content folder", nameof(folder));
        if (folders.TryGetValue(key, out var kept) && kept is T[] keptSet) return (T[])keptSet.Clone();

        var schema = SchemaOfRecord(typeof(T));
        var shown = key.Length == 0 ? rootName + "/" : $"{rootName}/{key}/";
        var directory = System.IO.Path.Combine(root, key);
        if (!Directory.Exists(directory)) throw new ContentException(shown, null, "folder not found");

        var names = new List<string>();
        foreach (var file in Directory.EnumerateFiles(directory, "*.json"))
        {
            var name = System.IO.Path.GetFileName(file);
            if (name.EndsWith(".json", StringComparison.Ordinal)) names.Add(name[..^".json".Length]);
        }
        names.Sort(StringComparer.Ordinal);

        var set = new T[names.Count];
        var files = new string[names.Count];
        for (int i = 0; i < set.Length; i++)
        {
            var recordKey = key.Length == 0 ? names[i] : $"{key}/{names[i]}";
            set[i] = (T)LoadRecord(typeof(T), recordKey, asReference: false);
            files[i] = Shown(recordKey);
        }
        if (schema.Rank is { } rank) SortByRank(set, files, rank);

        schema.Rules?.CheckSet(set, new RecordSetSite(shown, files));
        folders[key] = set;
        return (T[])set.Clone();
    }

    /// <summary>Every record of kind <typeparamref name="T"/> read from its own file so far, in no particular order.</summary>
    public IEnumerable<T> Kept<T>() where T : class => records.Values.OfType<T>();

    /// <summary>The file a loaded record came from ("content/Config/Balls/ball_0.json"); null for a record held inline or made in code.</summary>
    public string? FileOf(object record) => origins.GetValueOrDefault(record);

    static void SortByRank<T>(T[] set, string[] files, System.Reflection.FieldInfo rank)
    {
        var ranks = new int[set.Length];
        var order = new int[set.Length];
        for (int i = 0; i < set.Length; i++)
        {
            ranks[i] = (int)rank.GetValue(set[i])!;
            order[i] = i;
        }
        // Ties keep file-name order, so the order never depends on the sort's stability.
        Array.Sort(order, (a, b) => ranks[a] != ranks[b] ? ranks[a].CompareTo(ranks[b]) : a.CompareTo(b));
        var sortedSet = new T[set.Length];
        var sortedFiles = new string[set.Length];
        for (int i = 0; i < order.Length; i++)
        {
            sortedSet[i] = set[order[i]];
            sortedFiles[i] = files[order[i]];
        }
        sortedSet.CopyTo(set, 0);
        sortedFiles.CopyTo(files, 0);
    }

    static RecordSchema SchemaOfRecord(Type type)
    {
        var schema = RecordSchema.For(type);
        if (!schema.IsRecord)
            throw new InvalidOperationException($"{type.Name} is not marked [ContentRecord], so it cannot be loaded from a file");
        return schema;
    }

    string Shown(string key) => $"{rootName}/{key}.json";

    /// <summary>
    /// Normalises a content path: '/' separators, no ".json", nothing empty, rooted or climbing out
    /// of the content folder (".", "..").
    /// </summary>
    internal static bool TryNormalize(string path, out string key)
    {
        key = path.Replace('\\', '/');
        if (key.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) key = key[..^".json".Length];
        if (key.Length == 0 || key[0] == '/' || key.Contains(':')) return false;
        foreach (var segment in key.Split('/'))
            if (segment is "" or "." or "..") return false;
        return true;
    }

    sealed class AssetKind(string noun, Func<string, object?> resolve)
    {
        public string Noun { get; } = noun;
        public object? Resolve(string path) => resolve(path);
    }
}
