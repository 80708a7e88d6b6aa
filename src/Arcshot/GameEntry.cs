/*
 * Applies the interface scale, then either loads the look-book scene alone or installs the game
 * and arms the demos the options ask for.
 */
using GameEngine = Arcshot.Engine.Engine;

namespace Arcshot.Desktop;

/// <summary>Hands the engine to the game (or, with --ui-demo, to the UI look-book).</summary>
internal static class GameEntry
{
    public static void Install(GameEngine engine, DesktopOptions options, Arcshot.Engine.Input.ScriptedInput? autoplayInput = null)
    {
        Model.GameOptions.UiScaleOverride = options.UiScale;
        if (options.UiDemo is { } dir)
        {
            // This branch returns early, so popup shots, autoplay and the view option have no
            // effect beside it.
            Script.GameInstaller.Register(engine);
            Script.Showcase.UiDemoContent.Register(engine, Path.GetFullPath(dir));
            engine.Scenes.LoadScene(Script.Showcase.UiDemoContent.Scene);
            return;
        }
        if (options.PopupShots is { } shots) Script.Showcase.PopupShowcase.Install(engine, Path.GetFullPath(shots));
        Script.GameInstaller.Install(engine, new Script.LaunchInfo(options.NotificationId));
        // Without a seed the bot gets 1 while DesktopHost seeds the engine from the tick count, so
        // only a given seed fixes both.
        if (autoplayInput is not null)
            Script.Showcase.AutoplayBot.Arm(engine, autoplayInput, options.Seed ?? 1,
                options.AutoplayShots is { } shotsDir ? Path.GetFullPath(shotsDir) : null);
        // A view name that TryParse rejects arms nothing.
        if (options.View is "replay" or "history")
            Script.Showcase.ReplayViewDemo.Arm(engine, options.View == "history", Script.GameInstaller.GameScene);
        else if (options.View is { } view && Script.Showcase.CourtViewDemo.TryParse(view, out var shown))
            Script.Showcase.CourtViewDemo.Arm(engine, shown, Script.GameInstaller.GameScene);
    }
}
