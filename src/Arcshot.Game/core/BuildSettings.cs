using System.Text.Json;
using Arcshot.Engine;
using Arcshot.Engine.Content;

namespace Script.Config;

/// <summary>
/// Settings of the build, read from <c>content/app-settings.json</c>: the analytics API key, the
/// analytics tracking options and the privacy-policy address. An environment variable overrides each:
/// <see cref="ApiKeyVariable"/>, <see cref="PrivacyUrlVariable"/>, and per tracking option
/// <see cref="TrackingVariablePrefix"/> followed by its name in capitals ("ARCSHOT_TRACKING_DISABLECITY"),
/// with the value true or false. They are not player progress and never go into the settings store.
/// The key is never shown: <see cref="ToString"/> and every error message leave it out.
/// </summary>
public sealed class BuildSettings
{
    public const string FileName = "app-settings.json";
    public const string ApiKeyField = "analyticsApiKey";
    public const string TrackingOptionsField = "trackingOptions";
    public const string PrivacyUrlField = "privacyPolicyUrl";

    public const string ApiKeyVariable = "ARCSHOT_ANALYTICS_KEY";
    public const string PrivacyUrlVariable = "ARCSHOT_PRIVACY_URL";
    public const string TrackingVariablePrefix = "ARCSHOT_TRACKING_";

    /// <summary>The tracking options the analytics client is given, in the order it is given them.</summary>
    public static readonly IReadOnlyList<string> TrackingOptionNames =
        ["disableCity", "disableIPAddress", "disableIDFV", "disableIDFA", "disableCountry", "disableADID"];

    static readonly object cacheLock = new();
    static (string Root, BuildSettings Settings)? cached;

    BuildSettings(string apiKey, IReadOnlyDictionary<string, bool> trackingOptions, string privacyPolicyUrl)
    {
        AnalyticsApiKey = apiKey;
        TrackingOptions = trackingOptions;
        PrivacyPolicyUrl = privacyPolicyUrl;
    }

    /// <summary>32 lowercase hexadecimal digits. Pass it to the analytics client only; never log or show it.</summary>
    public string AnalyticsApiKey { get; }

    /// <summary>Every option of <see cref="TrackingOptionNames"/>, in that order.</summary>
    public IReadOnlyDictionary<string, bool> TrackingOptions { get; }

    /// <summary>An absolute https address.</summary>
    public string PrivacyPolicyUrl { get; }

    /// <summary>
    /// Keeps <paramref name="settings"/>, read from <paramref name="contentRoot"/> with the process's
    /// environment, as <see cref="Current"/> for that folder (the start-up check reads them first).
    /// </summary>
    internal static void Keep(string contentRoot, BuildSettings settings)
    {
        lock (cacheLock) cached = (Path.GetFullPath(contentRoot), settings);
    }

    /// <summary>The settings of the running engine's content folder, with the process's environment; read once and kept.</summary>
    public static BuildSettings Current
    {
        get
        {
            var root = Path.GetFullPath(Engine.Current.ContentRoot);
            lock (cacheLock)
            {
                if (cached is { } c && c.Root == root) return c.Settings;
                var settings = Load(root);
                cached = (root, settings);
                return settings;
            }
        }
    }

    /// <summary>
    /// Reads <see cref="FileName"/> in <paramref name="contentRoot"/> and applies the overrides from
    /// <paramref name="environment"/> (the process's environment by default; an empty value counts as
    /// unset). Throws <see cref="ContentException"/> naming the file and the field when anything is missing or
    /// wrong, or naming the variable when an override cannot be used.
    /// </summary>
    public static BuildSettings Load(string contentRoot, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? Variable(string name) => environment(name) is { Length: > 0 } v ? v : null;

        var full = Path.GetFullPath(contentRoot);
        var file = Path.GetFileName(Path.TrimEndingDirectorySeparator(full)) + "/" + FileName;
        var path = Path.Combine(full, FileName);

        JsonDocument document;
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.AsSpan().Trim(" \t\r\n"u8).IsEmpty) throw new ContentException(file, null, "the file is empty");
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(file, null, "the file is missing", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, null, "the file cannot be read: " + e.Message, e);
        }
        catch (JsonException e)
        {
            // The reader's message names only the offending character and its place, never the value around it.
            throw new ContentException(file, null, "not valid JSON: " + e.Message, e);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, null, "expected a JSON object");

            string apiKey;
            if (Variable(ApiKeyVariable) is { } keyOverride)
            {
                if (!IsApiKey(keyOverride))
                    throw ContentException.Variable(ApiKeyVariable,
                        $"expected 32 lowercase hexadecimal digits (it stands in for {ApiKeyField} of {file})");
                apiKey = keyOverride;
            }
            else
            {
                var key = RequiredString(root, file, ApiKeyField);
                if (!IsApiKey(key)) throw new ContentException(file, ApiKeyField, "expected 32 lowercase hexadecimal digits");
                apiKey = key;
            }

            string url;
            if (Variable(PrivacyUrlVariable) is { } urlOverride)
            {
                if (!IsHttpsAddress(urlOverride))
                    throw ContentException.Variable(PrivacyUrlVariable,
                        $"expected an absolute https address (it stands in for {PrivacyUrlField} of {file})");
                url = urlOverride;
            }
            else
            {
                url = RequiredString(root, file, PrivacyUrlField);
                if (!IsHttpsAddress(url)) throw new ContentException(file, PrivacyUrlField, "expected an absolute https address");
            }

            return new BuildSettings(apiKey, ReadTrackingOptions(root, file, Variable), url);
        }
    }

    static IReadOnlyDictionary<string, bool> ReadTrackingOptions(JsonElement root, string file, Func<string, string?> variable)
    {
        if (!root.TryGetProperty(TrackingOptionsField, out var options) || options.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, TrackingOptionsField,
                "expected an object with the options " + string.Join(", ", TrackingOptionNames) + ", each true or false");

        foreach (var option in options.EnumerateObject())
            if (!TrackingOptionNames.Contains(option.Name, StringComparer.Ordinal))
                throw new ContentException(file, TrackingOptionsField + "." + option.Name,
                    "unknown tracking option; known are " + string.Join(", ", TrackingOptionNames));

        var result = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var name in TrackingOptionNames)
        {
            var field = TrackingOptionsField + "." + name;
            var envName = TrackingVariablePrefix + name.ToUpperInvariant();
            if (variable(envName) is { } text)
            {
                result[name] = bool.TryParse(text.Trim(), out var b)
                    ? b
                    : throw ContentException.Variable(envName, $"expected true or false (it stands in for {field} of {file})");
                continue;
            }
            if (!options.TryGetProperty(name, out var value) || value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new ContentException(file, field, "expected true or false");
            result[name] = value.GetBoolean();
        }
        return result;
    }

    static string RequiredString(JsonElement root, string file, string field) =>
        root.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new ContentException(file, field, "expected a text value");

    /// <summary>Exactly 32 characters, each 0–9 or a–f.</summary>
    public static bool IsApiKey(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigitLower);

    /// <summary>An absolute https address with a host.</summary>
    public static bool IsHttpsAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps
        && uri.Host.Length > 0;

    /// <summary>Shows everything but the key.</summary>
    public override string ToString() =>
        $"{nameof(BuildSettings)} {{ {nameof(AnalyticsApiKey)} = [redacted], {nameof(TrackingOptions)} = {TrackingOptions.Count} set, {nameof(PrivacyPolicyUrl)} = {PrivacyPolicyUrl} }}";
}
