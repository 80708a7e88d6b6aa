using Arcshot.Engine;

namespace Script;

/// <summary>What the launch brought along: the reminder that opened the game, if any.</summary>
public sealed record LaunchInfo(int? NotificationId = null);

/// <summary>Registers the game's scenes, templates and content with an engine and opens the first scene.</summary>
public static class GameInstaller
{
    public const string BootScene = "BootScene";
    public const string GameScene = "SampleScene";

    public static void Install(Engine engine, LaunchInfo launch)
    {
        engine.MakeCurrent();
        if (!engine.Scenes.IsDefined(BootScene)) engine.Scenes.Define(BootScene);
        if (!engine.Scenes.IsDefined(GameScene)) engine.Scenes.Define(GameScene);
        engine.Scenes.LoadScene(BootScene);
    }
}
