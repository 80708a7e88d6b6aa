using Arcshot.Engine;
using Script.Config;
using Script.Assets.Audio;
using Script.Assets.Pictures;
using Script.Templates.Rounds;
using Script.Templates.Scenes;

namespace Script;

/// <summary>What the launch brought along: the reminder that opened the game, if any.</summary>
public sealed record LaunchInfo(int? NotificationId = null);

/// <summary>Registers the game's scenes, templates and content with an engine and opens the boot scene.</summary>
public static class GameInstaller
{
    public const string BootScene = "BootScene";
    public const string GameScene = "SampleScene";

    /// <summary>
    /// Work that needs no engine and may run on another thread while the window opens: reading and
    /// checking the content (<see cref="ContentCheck"/>; a fault is reported by <see cref="Install"/>)
    /// and drawing the pictures the first screens show.
    /// </summary>
    public static void Prepare()
    {
        var content = Task.Run(() => ContentCheck.Of(ContentCheck.DefaultRoot()));
        Icons.Prepare();
        // The shooters' assets are first needed with the court, seconds later: no need to wait for them.
        _ = Task.Run(Script.Assets.Characters.CharacterContent.Prepare);
        try { content.Wait(); }
        catch (AggregateException e) when (e.InnerException is Arcshot.Engine.Content.ContentException) { }
    }

    /// <summary>
    /// Work that the game scene's first frames would otherwise do, started on workers once the first
    /// frame is up and the boot screen waits its second: the physics library's first run and the ball
    /// cards' pictures, painted from the material records the start-up check read (which also got the
    /// record reader ready). Together that was some 200 ms on the game scene's first frames. The
    /// engine reads its own records, and its worlds wait for the physics warm-up before they step.
    /// </summary>
    public static void WarmUp(string contentRoot)
    {
        Arcshot.Engine.Physics.PhysicsWarmUp.Start();
        _ = Task.Run(() =>
        {
            try
            {
                Script.Assets.Look.LookContent.PrepareBallPictures(ContentCheck.Of(contentRoot).Records);
            }
            catch (Arcshot.Engine.Content.ContentException) { /* reported by Install, which stops the start */ }
        });
    }

    /// <summary>Registers everything without opening a scene (tests open what they need).</summary>
    public static void Register(Engine engine)
    {
        engine.MakeCurrent();
        // Before the first frame: a system joins the engine's list only between frames.
        Script.Replay.FlightRecorderSystem.For(engine);
        Icons.Register(engine.Resources);
        Script.Templates.Ui.ColourCues.Load();
        Model.GameOptions.ApplyUiScale(engine);
        // Sound is synthesised (once per process, in the background) only where it can be heard; the
        // silent backend needs nothing but the clips' lengths.
        (engine.Audio.IsAudible ? GameAudio.Shared : GameAudio.Timing()).Register(engine.Resources, engine.Log);
        Script.Templates.Ui.StyleIcons.Register(engine.Resources);
        // Buttons that ask for the click sound get the sound manager's.
        Arcshot.Engine.UI.UISystem.For(engine).ClickSoundRequested += _ => SoundManager.Instance?.PlayButton();
        Script.Assets.Look.LookContent.Register(engine);
        Script.Templates.Prediction.PredictionContent.Register(engine, Script.Assets.Court.CourtContent.Arena);
        ManagersContent.Register(engine);
        BootSceneContent.Register(engine);
        Script.Assets.Court.CourtContent.Register(engine);
        Script.Templates.Popups.GameUiContent.Register(engine);
        GameSceneContent.Register(engine);
        RoundScreenContent.Register(engine);
    }

    /// <summary>Registers everything and opens the boot scene, once the content has passed its check.</summary>
    /// <exception cref="Arcshot.Engine.Content.ContentException">A content file is broken: nothing is opened.</exception>
    public static void Install(Engine engine, LaunchInfo launch)
    {
        Register(engine);
        ContentCheck.Of(engine.ContentRoot).CheckPictures(engine.Resources.HasSprite);
        engine.Scenes.LoadScene(BootScene);
    }
}
