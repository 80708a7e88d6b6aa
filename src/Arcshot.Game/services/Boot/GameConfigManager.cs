using Script.Manager;
using Script.SObject;

namespace Script.Scene.Boot;

/// <summary>A season: the training round layout it was made with.</summary>
public sealed class SeasonInfo
{
    public string name = "";
    public RoundConfig roundConfig = new();
}

/// <summary>Carries the season record and the names of the remote configuration keys.</summary>
public sealed class GameConfigManager : PersistentManager<GameConfigManager>
{
    public const string VERSION_CONFIG = "VERSION_CONFIG";
    public const string ROUND_NAMES = "ROUND_NAMES";
    public const string SEASON_INFO = "SEASON_INFO";
    public const string PREFIX_ROUND_CONFIG = "ROUND_CONFIG_";

    public SeasonInfo seasonInfo = new();

    public sealed class UserAttributes
    {
        public bool expansionFlag;
    }

    public sealed class AppAttributes
    {
        public string appVersion = "";
    }

    public UserAttributes userAttributes = new();
    public AppAttributes appAttributes = new();
}

/// <summary>The interface language code, from the system language: "ru" for Russian, Ukrainian and Belarusian, else "en".</summary>
public static class Language
{
    [ThreadStatic] static string? value;

    public static string Value => value ??= FromSystemLanguage(Arcshot.Engine.Platform.Application.SystemLanguage);

    public static string FromSystemLanguage(string systemLanguage) => systemLanguage switch
    {
        "Russian" or "Ukrainian" or "Belarusian" => "ru",
        _ => "en",
    };
}
