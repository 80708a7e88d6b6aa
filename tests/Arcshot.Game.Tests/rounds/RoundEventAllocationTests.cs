using Arcshot.Engine.Hosting;
using Arcshot.Engine.Physics;
using Script;
using Script.Showcase;
using Script.GameManager;
using Xunit.Abstractions;
using EngineObject = Arcshot.Engine.GameObject;

namespace Arcshot.Game.Tests.rounds;

/// <summary>
/// Whole rounds played by the bot make no garbage once warm: not only the aiming and flight frames but
/// the frames of events too (a ball handed over, a throw, a goal, a landing, a point changed, a round
/// started, the half-minute store of the session's timestamp). Left out: frames that make game objects and
/// frames in which the round screen is not up, frames a collection ran through; not counted: what Jitter2's own step allocates and the
/// string of a log line whose text is new (the opponent's line of its counters).
/// </summary>
public class RoundEventAllocationTests(ITestOutputHelper output)
{
    /// <summary>One stretch of frames with the round screen up in one mode: a round, as the bot plays it.</summary>
    sealed record Stretch(string Mode, int FirstFrame)
    {
        public int Frames;
        public int Collected;
        public long Bytes;
        public readonly List<(int Frame, long Bytes)> Allocating = new();
    }

    // Bytes allocated on this thread that are not the game's: Jitter2's steps in the court's and the
    // preview's worlds, and the strings of new log texts.
    static long NotTheGames(HeadlessHost host)
    {
        var scenes = host.Engine.Scenes;
        return Library(scenes.ActiveScene) + Library(scenes.GetSceneByName("Prediction")) + host.Engine.Log.NewTextBytes;
        static long Library(Arcshot.Engine.Scene? scene) => scene?.GetPhysicsWorld<PhysicsWorld>()?.LibraryAllocatedBytes ?? 0;
    }

    static List<Stretch> Play(int seed, int frames)
    {
        using var host = new HeadlessHost(seed);
        GameInstaller.Register(host.Engine);
        AutoplayBot.Arm(host.Engine, host.Input, seed);
        host.Engine.Scenes.LoadScene(GameInstaller.BootScene);
        var stretches = new List<Stretch>();
        MainGameManager? main = null;
        Stretch? current = null;
        for (int frame = 0; frame < frames; frame++)
        {
            long created = EngineObject.CreatedCount;
            long notOurs = NotTheGames(host);
            // One window of one frame: a frame a collection ran through is left out (below), since a
            // collection another thread made mid-frame can leave this thread's count a little off.
            long measured = AllocationWindows.Least(1, () => host.Frames(1));
            long bytes = measured - (NotTheGames(host) - notOurs);
            if (main is null || !main.IsAlive) main = host.Engine.FindObjectOfType<MainGameManager>();
            string mode = main?.Playing ?? MainGameManager.PlayingMenu;
            if (mode == MainGameManager.PlayingMenu) { current = null; continue; }
            if (current is null || current.Mode != mode) stretches.Add(current = new Stretch(mode, frame));
            if (EngineObject.CreatedCount != created) continue;
            if (measured == long.MaxValue) { current.Collected++; continue; }
            current.Frames++;
            current.Bytes += bytes;
            if (bytes > 0) current.Allocating.Add((frame, bytes));
        }
        return stretches;
    }

    [Fact]
    public void Training_rounds_and_duel_rounds_allocate_nothing_per_frame_event_frames_included()
    {
        // Twelve minutes of play: four training rounds, a tournament's duels, two more training rounds.
        var stretches = Play(seed: 4, frames: 60 * 60 * 12);
        foreach (var s in stretches)
            output.WriteLine($"{s.Mode} from frame {s.FirstFrame}: {s.Frames} steady frames ({s.Collected} left out, a collection ran through), {s.Bytes} bytes in {s.Allocating.Count}: {string.Join(" ", s.Allocating.Take(12))}");

        foreach (var mode in new[] { MainGameManager.PlayingTraining, MainGameManager.PlayingDuel })
        {
            // The first round of each mode warms up; the runtime's own one-off work can land in any
            // later one, but in one only: garbage made by an event, or by the start of a new game
            // (a battle, a training game), repeats round after round.
            var warm = stretches.Where(s => s.Mode == mode).Skip(1).Where(s => s.Frames > 600).ToList();
            Assert.True(warm.Count >= 2, $"{mode}: {warm.Count} rounds after the first");
            Assert.Equal(0, warm.Min(s => s.Bytes));
            Assert.True(warm.Count(s => s.Bytes > 0) <= 1, $"{mode}: {warm.Count(s => s.Bytes > 0)} of {warm.Count} rounds after the first allocated");
        }
    }
}
