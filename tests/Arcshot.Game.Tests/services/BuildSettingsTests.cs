/*
 * Checks how BuildSettings.Load reads app-settings.json, validates the analytics key, the tracking
 * options and the privacy address, and applies overrides from environment variables. Write or
 * WriteRaw puts a file in a temporary folder, a test may fill the environment dictionary, and Load
 * or Fails then runs the loader on both. The failure tests look at the exception's File, Field and
 * Message, since those tell a person which setting to correct. The key must not appear in error
 * messages or in the settings' own text.
 */
using Arcshot.Engine.Content;
using Script.Config;

namespace Arcshot.Game.Tests.services;

public sealed class BuildSettingsTests : IDisposable
{
    const string Key = "0123456789abcdef0123456789abcdef";
    const string Url = "https://arcshot.example/privacy";

    /// <summary>
    /// A folder of its own for each test case, deleted in Dispose, so a file written by one case
    /// cannot be found by another.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("arcshot-settings-").FullName;
    /// <summary>
    /// Takes the place of the process environment, so variables set on the machine cannot change a
    /// result and tests do not leak theirs.
    /// </summary>
    readonly Dictionary<string, string> environment = new();

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// In a raw string with two dollar signs, single braces are plain JSON and double braces insert
    /// a value. The argument goes in unquoted, so it has to be a JSON literal such as false.
    /// </summary>
    static string Options(string disableCity = "true") => $$"""
        { "disableCity": {{disableCity}}, "disableIPAddress": true, "disableIDFV": true,
          "disableIDFA": true, "disableCountry": true, "disableADID": true }
        """;

    /// <summary>
    /// The key and address are placed inside quotes, but options goes in as raw JSON, which lets a
    /// test pass an array or an incomplete object.
    /// </summary>
    void Write(string key = Key, string url = Url, string? options = null) =>
        WriteRaw($$"""{ "analyticsApiKey": "{{key}}", "trackingOptions": {{options ?? Options()}}, "privacyPolicyUrl": "{{url}}" }""");

    void WriteRaw(string json) => File.WriteAllText(Path.Combine(root, BuildSettings.FileName), json);

    /// <summary>
    /// An unset name gives null, which the loader takes to mean that there is no override.
    /// </summary>
    BuildSettings Load() => BuildSettings.Load(root, name => environment.GetValueOrDefault(name));

    /// <summary>
    /// Assert.Throws accepts exactly this exception type, not a derived one, and returns it for
    /// further checks.
    /// </summary>
    ContentException Fails() => Assert.Throws<ContentException>(Load);

    /// <summary>
    /// Errors name the file by its last folder and file name, joined with a forward slash on every
    /// platform, not by its full path.
    /// </summary>
    string FileLabel => Path.GetFileName(root) + "/app-settings.json";

    [Fact]
    public void The_shipped_settings_are_valid()
    {
        // Reads the content folder beside the test binaries, with every environment variable
        // reported as unset.
        var settings = BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, "content"), _ => null);

        Assert.True(BuildSettings.IsApiKey(settings.AnalyticsApiKey));
        Assert.Equal(BuildSettings.TrackingOptionNames, settings.TrackingOptions.Keys);
        Assert.All(settings.TrackingOptions.Values, Assert.True);
        Assert.StartsWith("https://", settings.PrivacyPolicyUrl);
    }

    [Fact]
    public void The_file_gives_the_key_the_options_in_order_and_the_address()
    {
        // One option differs from the rest, so a loader that set them all to true would fail here.
        Write(options: Options(disableCity: "false"));

        var settings = Load();

        Assert.Equal(Key, settings.AnalyticsApiKey);
        Assert.Equal(Url, settings.PrivacyPolicyUrl);
        Assert.Equal(BuildSettings.TrackingOptionNames, settings.TrackingOptions.Keys);
        Assert.False(settings.TrackingOptions["disableCity"]);
        Assert.True(settings.TrackingOptions["disableADID"]);
    }

    /// <summary>
    /// In order: uppercase, 31 digits, 33 digits, 32 characters ending in a g, a space before 31
    /// digits to make 32 characters, and empty. The space case shows that the key is not trimmed
    /// before the check.
    /// </summary>
    [Theory]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("0123456789abcdef0123456789abcde")]
    [InlineData("0123456789abcdef0123456789abcdef0")]
    [InlineData("0123456789abcdef0123456789abcdeg")]
    [InlineData(" 0123456789abcdef0123456789abcde")]
    [InlineData("")]
    public void A_key_that_is_not_32_lowercase_hex_digits_stops_the_load_without_showing_it(string key)
    {
        Write(key: key);

        var e = Fails();

        Assert.Equal(FileLabel, e.File);
        Assert.Equal("analyticsApiKey", e.Field);
        Assert.Contains("32 lowercase hexadecimal digits", e.Message);
        // Trimmed, so that the key's digits are looked for even if the message dropped the leading
        // space.
        if (key.Length > 0) Assert.DoesNotContain(key.Trim(), e.Message);
    }

    /// <summary>
    /// Covers other schemes, a bare path and a host with no scheme; each is refused as the file is
    /// loaded.
    /// </summary>
    [Theory]
    [InlineData("http://arcshot.example/privacy")]
    [InlineData("/privacy")]
    [InlineData("arcshot.example/privacy")]
    [InlineData("ftp://arcshot.example/privacy")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public void A_privacy_address_that_is_not_absolute_https_stops_the_load(string url)
    {
        Write(url: url);

        var e = Fails();

        Assert.Equal("privacyPolicyUrl", e.Field);
        Assert.Contains("absolute https address", e.Message);
    }

    /// <summary>
    /// In order: options left out, where the first missing one is named; a string in place of a
    /// boolean; an unknown extra name; and a value that is not an object, where the field is the
    /// whole group.
    /// </summary>
    [Theory]
    [InlineData("""{ "disableCity": true }""", "trackingOptions.disableIPAddress")]
    [InlineData("""{ "disableCity": "yes", "disableIPAddress": true, "disableIDFV": true, "disableIDFA": true, "disableCountry": true, "disableADID": true }""", "trackingOptions.disableCity")]
    [InlineData("""{ "disableCity": true, "disableIPAddress": true, "disableIDFV": true, "disableIDFA": true, "disableCountry": true, "disableADID": true, "disableGPS": true }""", "trackingOptions.disableGPS")]
    [InlineData("[]", "trackingOptions")]
    public void Tracking_options_must_be_the_six_known_ones_each_true_or_false(string options, string field)
    {
        Write(options: options);

        Assert.Equal(field, Fails().Field);
    }

    [Fact]
    public void A_missing_or_malformed_file_stops_the_load_naming_the_file()
    {
        // Nothing has been written yet, so this load meets an empty folder.
        var missing = Fails();
        Assert.Equal(FileLabel, missing.File);
        Assert.Null(missing.Field);
        Assert.Contains("missing", missing.Message);

        WriteRaw("""{ "analyticsApiKey": """);
        var malformed = Fails();
        Assert.Null(malformed.Field);
        Assert.Contains("not valid JSON", malformed.Message);

        WriteRaw("""{ "trackingOptions": {}, "privacyPolicyUrl": "https://a.example/" }""");
        // The key is absent and the tracking options are empty too; the key is the one reported.
        Assert.Equal("analyticsApiKey", Fails().Field);
    }

    [Fact]
    public void Environment_variables_override_each_setting()
    {
        Write();
        const string otherKey = "fedcba9876543210fedcba9876543210";
        environment["ARCSHOT_ANALYTICS_KEY"] = otherKey;
        environment["ARCSHOT_PRIVACY_URL"] = "https://other.example/policy";
        // A tracking option's variable is the prefix followed by the option's name in capitals.
        // The file says true here, so the false below can only come from the variable.
        environment["ARCSHOT_TRACKING_DISABLEIDFA"] = "false";
        environment["ARCSHOT_TRACKING_DISABLECITY"] = "";

        var settings = Load();

        Assert.Equal(otherKey, settings.AnalyticsApiKey);
        Assert.Equal("https://other.example/policy", settings.PrivacyPolicyUrl);
        Assert.False(settings.TrackingOptions["disableIDFA"]);
        Assert.True(settings.TrackingOptions["disableCity"]); // an empty variable counts as unset
    }

    [Theory]
    [InlineData("ARCSHOT_ANALYTICS_KEY", "0123456789abcdef", "analyticsApiKey")]
    [InlineData("ARCSHOT_PRIVACY_URL", "http://arcshot.example/privacy", "privacyPolicyUrl")]
    [InlineData("ARCSHOT_TRACKING_DISABLEADID", "maybe", "trackingOptions.disableADID")]
    public void A_bad_override_is_the_fault_of_its_variable_not_of_the_file(string variable, string value, string field)
    {
        // The file is valid, so the failure can only come from the variable.
        Write();
        environment[variable] = value;

        var e = Fails();

        Assert.Equal("environment variable " + variable, e.File);
        // Field stays empty because it would point into the file; the message names the setting
        // that the variable replaces.
        Assert.Null(e.Field);
        Assert.StartsWith("environment variable " + variable + ": expected ", e.Message);
        Assert.Contains("stands in for " + field, e.Message);
        if (variable == "ARCSHOT_ANALYTICS_KEY") Assert.DoesNotContain(value, e.Message);
    }

    [Fact]
    public void The_settings_never_show_the_key()
    {
        Write();

        var text = Load().ToString();

        Assert.DoesNotContain(Key, text);
        // The text marks that a key exists without printing it, while the privacy address is shown
        // in full.
        Assert.Contains("[redacted]", text);
        Assert.Contains(Url, text);
    }
}
