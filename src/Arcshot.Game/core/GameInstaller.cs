using Arcshot.Engine;
using Script.Content.Audio;
using Script.Content.Pictures;
using Script.Content.Rounds;
using Script.Content.Scenes;

namespace Script;

/// <summary>What the launch brought along: the reminder that opened the game, if any.</summary>
public sealed record LaunchInfo(int? NotificationId = null);

/// <summary>Registers the game's scenes, templates and content with an engine and opens the boot scene.</summary>
public static class GameInstaller
{
    public const string BootScene = "BootScene";
    public const string GameScene = "SampleScene";

    /// <summary>
    /// Work that needs no engine and may run on another thread while the window opens: drawing the
    /// pictures the first screens show.
    /// </summary>
    public static void Prepare()
    {
        Icons.Prepare();
        // The shooters' assets are first needed with the court, seconds later: no need to wait for them.
        _ = Task.Run(Script.Content.Characters.CharacterContent.Prepare);
    }

    /// <summary>
    /// Work that the game scene's first frames would otherwise do, started on workers once the first
    /// frame is up and the boot screen waits its second: the physics library's first run, the ball
    /// cards' pictures (painted from the content's material records) and a first read of the ball
    /// records to get their reader ready. Together that was some 200 ms on the game scene's first
    /// frames. What is read here is thrown away; the engine reads its own, and its worlds wait for the
    /// physics warm-up before they step.
    /// </summary>
    public static void WarmUp(string contentRoot)
    {
        Arcshot.Engine.Physics.PhysicsWarmUp.Start();
        _ = Task.Run(() =>
        {
            try
            {
                var records = new Arcshot.Engine.Content.RecordLibrary(contentRoot, Script.Content.Look.LookContent.NoAssets.Instance);
                Script.Content.Look.LookContent.PrepareBallPictures(records);
                records.LoadAll<Script.SObject.BallConfig>(global::Config.Path.CONFIG_BALLS);
            }
            catch (Exception) { /* a broken record is reported by the engine's own read, with its message */ }
        });
    }

    /// <summary>Registers everything without opening a scene (tests open what they need).</summary>
    public static void Register(Engine engine)
    {
        engine.MakeCurrent();
        Icons.Register(engine.Resources);
        // Sound is synthesised (once per process, in the background) only where it can be heard; the
        // silent backend needs nothing but the clips' lengths.
        (engine.Audio.IsAudible ? GameAudio.Shared : GameAudio.Timing()).Register(engine.Resources, engine.Log);
        Script.Content.Ui.StyleIcons.Register(engine.Resources);
        // Buttons that ask for the click sound get the sound manager's.
        Arcshot.Engine.UI.UISystem.For(engine).ClickSoundRequested += _ => SoundManager.Instance?.PlayButton();
        Script.Content.Look.LookContent.Register(engine);
        Script.Content.Prediction.PredictionContent.Register(engine, Script.Content.Court.CourtContent.Arena);
        ManagersContent.Register(engine);
        BootSceneContent.Register(engine);
        Script.Content.Court.CourtContent.Register(engine);
        Script.Content.Popups.GameUiContent.Register(engine);
        GameSceneContent.Register(engine);
        RoundScreenContent.Register(engine);
    }

    public static void Install(Engine engine, LaunchInfo launch)
    {
        Register(engine);
        engine.Scenes.LoadScene(BootScene);
    }
}
