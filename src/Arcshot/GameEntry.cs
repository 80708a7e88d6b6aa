using GameEngine = Arcshot.Engine.Engine;

namespace Arcshot.Desktop;

/// <summary>Hands the engine to the game.</summary>
internal static class GameEntry
{
    public static void Install(GameEngine engine, DesktopOptions options) =>
        Script.GameInstaller.Install(engine, new Script.LaunchInfo(options.NotificationId));
}
