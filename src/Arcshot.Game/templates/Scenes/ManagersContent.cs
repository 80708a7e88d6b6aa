/*
 * Registers a template for each persistent manager and one for the loader that carries them. The
 * loader's builder fetches the other templates by path, so they must be registered by the time it
 * runs. The boot scene calls InstantiateLoader as its first step, after Register. Music clips are
 * gathered from numbered paths, while the sound effects each have a fixed path.
 */
using Arcshot.Engine;
using Arcshot.Engine.Audio;
using Script.Scene.Boot;

namespace Script.Templates.Scenes;

/// <summary>Templates of the persistent managers and of the manager loader that makes them.</summary>
public static class ManagersContent
{
    public const string Loader = "Prefab/Managers/ManagerLoader";
    public const string Music = "Prefab/Managers/MusicManager";
    public const string Sound = "Prefab/Managers/SoundManager";
    public const string Config = "Prefab/Managers/GameConfigManager";

    /// <summary>
    /// A folder, not a clip: Clips adds the number, as in "Audio/Music/Menu/0".
    /// </summary>
    public const string MenuMusicFolder = "Audio/Music/Menu";
    public const string BattleMusicFolder = "Audio/Music/Battle";
    public const string ButtonClip = "Audio/Sfx/Button";
    public const string NetClip = "Audio/Sfx/Net";
    public const string RingClip = "Audio/Sfx/Ring";
    public const string BoardClip = "Audio/Sfx/Board";

    public static void Register(Engine engine)
    {
        var r = engine.Resources;
        r.RegisterTemplate(Music, () =>
        {
            var go = new GameObject("MusicManager");
            // The audio source is added before the manager, so it is already on the object when
            // the manager's component arrives.
            go.AddComponent<AudioSource>();
            var m = go.AddComponent<MusicManager>();
            m.menuSounds = Clips(MenuMusicFolder);
            m.battleSounds = Clips(BattleMusicFolder);
            return go;
        });
        r.RegisterTemplate(Sound, () =>
        {
            var go = new GameObject("SoundManager");
            go.AddComponent<AudioSource>();
            var s = go.AddComponent<SoundManager>();
            s.button = Resources.LoadAudioClip(ButtonClip);
            s.net = Resources.LoadAudioClip(NetClip);
            s.ring = Resources.LoadAudioClip(RingClip);
            s.board = Resources.LoadAudioClip(BoardClip);
            return go;
        });
        r.RegisterTemplate(Config, () =>
        {
            var go = new GameObject("GameConfigManager");
            go.AddComponent<GameConfigManager>();
            return go;
        });
        r.RegisterTemplate(AnalyticsTemplate, () =>
        {
            var go = new GameObject("AnalyticsManager");
            go.AddComponent<Script.Manager.AnalyticsManager>();
            return go;
        });
        r.RegisterTemplate(NotificationTemplate, () =>
        {
            var go = new GameObject("NotificationManager");
            go.AddComponent<Script.Manager.NotificationManager>();
            return go;
        });
        r.RegisterTemplate(Loader, () =>
        {
            var go = new GameObject("ManagerLoader");
            var loader = go.AddComponent<ManagerLoader>();
            // The loader's fields receive loaded templates, not instances made with Instantiate.
            // The field called _gameDataManager carries the analytics manager's template.
            loader._musicManager = Resources.Load(Music);
            loader._soundManager = Resources.Load(Sound);
            loader._gameConfigManager = Resources.Load(Config);
            // Made here so that it reports exceptions from the start of the run; it counts the launch
            // only once the game scene has read the count from before it (to greet a new player).
            loader._gameDataManager = Resources.Load(AnalyticsTemplate);
            loader._notificationManager = Resources.Load(NotificationTemplate);
            return go;
        });
    }

    /// <summary>
    /// Public because the game scene also loads it, when no analytics manager exists yet.
    /// </summary>
    public const string AnalyticsTemplate = "Prefab/Managers/AnalyticsManager";
    public const string NotificationTemplate = "Prefab/Managers/NotificationManager";

    /// <summary>
    /// Loads clips numbered from 0 until a number is missing, so the numbering must have no gaps:
    /// with 0, 1 and 3 present, only 0 and 1 are returned. If 0 is missing, the result is an empty
    /// array, not null.
    /// </summary>
    static AudioClip[] Clips(string folder)
    {
        var list = new List<AudioClip>();
        for (int i = 0; ; i++)
        {
            var clip = Resources.LoadAudioClip($"{folder}/{i}");
            if (clip is null) break;
            list.Add(clip);
        }
        return list.ToArray();
    }

    public static GameObject InstantiateLoader() => EngineObject.Instantiate(Resources.Load(Loader)!);
}
