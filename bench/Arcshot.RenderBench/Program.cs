using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Arcshot.RenderBench;

/// <summary>One side of a comparison: draws (and for the game, ticks) one whole frame, up to the buffer swap.</summary>
internal interface ITwin
{
    string Name { get; }
    void Frame();
    void Screenshot(string path);
}

/// <summary>
/// Frame-work benchmarks under a real window, each a pair of twins drawing the same load in one run
/// with the frame cap off, interleaved in blocks so drift on a noisy machine hits both alike:
/// <list type="bullet">
/// <item><c>game</c>: the game itself booted to its game scene (tick + draw) against a bare-raylib twin
/// of that scene.</item>
/// <item><c>court</c>: a court-like load (floor, 60 boxes, a ring of spheres, 200 net strands, two
/// figures of 15 capsules, a ball, 30 panels, 12 TTF texts) as engine objects drawn by the game's
/// renderers against a bare-raylib twin of the same objects.</item>
/// </list>
/// Each bare twin draws the same picture as the game (the world's shaders, sun, ambient, fog and
/// shadow map, the same fonts and UI shapes) through plain raylib and GL calls, so the ratio is the
/// cost of our renderers alone; with <c>--screenshots DIR</c> both pictures are saved and compared
/// pixel by pixel (see <see cref="PictureDiff"/>).
/// Reports median, 95th percentile and mean frame work and the bytes allocated per frame, and the
/// ratios. Run it under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Arcshot.RenderBench -- --load game</c>
/// </summary>
public static class Program
{
    const string UsageText = "usage: RenderBench --diff A.png B.png DIFF.png | [--load game|court|both] [--frames N] [--warmup N] [--rounds N] [--size WxH] [--msaa auto|on|off] [--no-msaa] [--no-shadows] [--screenshots DIR]";

    public static int Main(string[] args)
    {
        // "--diff A.png B.png DIFF.png": how two screenshots differ (a renderer change that must keep the picture).
        if (args.Length == 4 && args[0] == "--diff")
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Console.WriteLine(PictureDiff.Describe(args[1], args[2], args[3]));
            return 0;
        }
        int frames = 600, warmup = 120, rounds = 20, width = 1280, height = 720;
        bool shadows = true;
        var msaaMode = Arcshot.Desktop.Rendering.MsaaMode.Auto;
        string load = "both";
        string? shots = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--load": load = args[++i]; break;
                    case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                    case "--warmup": warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                    case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                    case "--no-msaa": msaaMode = Arcshot.Desktop.Rendering.MsaaMode.Off; break;
                    case "--msaa":
                        msaaMode = args[++i] switch
                        {
                            "auto" => Arcshot.Desktop.Rendering.MsaaMode.Auto,
                            "on" => Arcshot.Desktop.Rendering.MsaaMode.On,
                            "off" => Arcshot.Desktop.Rendering.MsaaMode.Off,
                            var other => throw new FormatException(other),
                        };
                        break;
                    case "--no-shadows": shadows = false; break;
                    case "--screenshots": shots = args[++i]; break;
                    case "--size":
                        var parts = args[++i].Split('x');
                        width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                        height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                        break;
                    default: throw new FormatException(args[i]);
                }
            }
            if (load is not ("game" or "court" or "both")) throw new FormatException(load);
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException)
        {
            Console.Error.WriteLine(UsageText);
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("RenderBench needs a display: run it under xvfb-run");
            return 3;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's own choice, as on a first launch (nothing remembered).
        var noMemory = Path.Combine(Path.GetTempPath(), "arcshot-renderbench-" + Environment.ProcessId);
        bool msaa = Arcshot.Desktop.Rendering.Multisampling.Decide(msaaMode, noMemory, Arcshot.Desktop.Rendering.Multisampling.Machine.Current, out var msaaReason);
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(width, height, "Arcshot render bench");
        var (glRenderer, drawnMsaa) = Arcshot.Desktop.Rendering.Multisampling.AfterWindowOpened(msaaMode, msaa, noMemory, _ => { });
        try { Directory.Delete(noMemory, true); } catch (IOException) { }
        Console.WriteLine($"Renderer: {glRenderer}; MSAA {(drawnMsaa ? "4x" : msaa ? "created 4x, switched off" : "off")} ({msaaReason}).");
        Raylib.SetTargetFPS(0);
        Console.WriteLine($"{width}x{height}; {frames} frames per twin in {rounds} interleaved rounds after {warmup} warm-up frames.");
        Console.WriteLine("Frame work = from the frame's start (tick, for the game) to the end of EndDrawing (buffer swap), frame cap off.");
        try
        {
            if (load is "game" or "both")
            {
                using var game = new GameTwin();
                using var bare = new BareGameTwin(game.Engine);
                Compare("Game scene (sky, floor, court, header, home screen)", bare, game, frames, warmup, rounds, shots, "game");
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Of the game's frame, its update (tick) took {game.MeanTickMilliseconds:0.000} ms on average."));
                Console.WriteLine($"Shadows: {(game.ShadowsDrawn ? "shadow map" : "none drawn (nothing casts)")}");
            }
            if (load is "court" or "both")
            {
                var court = new CourtLayout();
                var sky = new Arcshot.Engine.Rendering.Color(0.55f, 0.7f, 0.86f);
                using var engineScene = new EngineScene(court, sky, (width, height), shadows);
                var ours = new CourtTwin("(b) engine objects + our renderers", engineScene.Draw);
                ours.Frame(); // the canvas gets the renderer's text measure
                using var bareScene = new BareLitScene(engineScene.Engine, width, height);
                using var bareUi = new BareUi(engineScene.Engine);
                var bare = new CourtTwin("(a) bare raylib, the same picture", () =>
                {
                    bareScene.Draw();
                    bareUi.Draw();
                });
                Compare("Court-like scene", bare, ours, frames, warmup, rounds, shots, "court");
                Console.WriteLine($"Shadows: {(shadows ? (engineScene.ShadowsDrawn ? "shadow map" : "asked, not drawn") : "off")}");
            }
        }
        finally
        {
            Raylib.CloseWindow(); // after every GPU resource above is freed
        }
        return 0;
    }

    sealed class CourtTwin(string name, Action draw) : ITwin
    {
        public string Name => name;

        public void Frame()
        {
            Raylib.BeginDrawing();
            draw();
            Raylib.EndDrawing();
        }

        public void Screenshot(string path)
        {
            Raylib.BeginDrawing();
            draw();
            Capture(path);
        }
    }

    /// <summary>Ends the frame being drawn and writes it to a PNG.</summary>
    public static void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    static void Compare(string title, ITwin a, ITwin b, int frames, int warmup, int rounds, string? shots, string label)
    {
        var aTimes = new List<double>(frames);
        var bTimes = new List<double>(frames);
        long aBytes = 0, bBytes = 0;
        Measure(a, warmup, null, ref aBytes);
        Measure(b, warmup, null, ref bBytes);
        aBytes = bBytes = 0;
        int perRound = Math.Max(1, frames / Math.Max(1, rounds));
        for (int r = 0; r < rounds; r++)
        {
            // Alternate which twin goes first, so neither always follows the other.
            if (r % 2 == 0)
            {
                Measure(a, perRound, aTimes, ref aBytes);
                Measure(b, perRound, bTimes, ref bBytes);
            }
            else
            {
                Measure(b, perRound, bTimes, ref bBytes);
                Measure(a, perRound, aTimes, ref aBytes);
            }
        }
        if (shots is not null)
        {
            Directory.CreateDirectory(shots);
            a.Screenshot(Path.Combine(shots, $"{label}-bare.png"));
            b.Screenshot(Path.Combine(shots, $"{label}-ours.png"));
            Console.WriteLine(PictureDiff.Describe(Path.Combine(shots, $"{label}-bare.png"), Path.Combine(shots, $"{label}-ours.png"), Path.Combine(shots, $"{label}-diff.png")));
        }

        var sa = Stats.Of(aTimes, aBytes);
        var sb = Stats.Of(bTimes, bBytes);
        Console.WriteLine();
        Console.WriteLine($"{title}: {aTimes.Count} frames per twin");
        Console.WriteLine();
        Console.WriteLine("| twin                                | median ms | p95 ms | mean ms | bytes/frame |");
        Console.WriteLine("|-------------------------------------|----------:|-------:|--------:|------------:|");
        Row(a.Name, sa);
        Row(b.Name, sb);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| ratio b / a                         | {sb.Median / sa.Median,9:0.00} | {sb.P95 / sa.P95,6:0.00} | {sb.Mean / sa.Mean,7:0.00} |             |"));
    }

    static void Row(string name, Stats s) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {name,-35} | {s.Median,9:0.00} | {s.P95,6:0.00} | {s.Mean,7:0.00} | {s.BytesPerFrame,11:0.#} |"));

    static void Measure(ITwin twin, int frames, List<double>? times, ref long bytes)
    {
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            twin.Frame();
            long end = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times?.Add((end - start) * 1000.0 / Stopwatch.Frequency);
        }
    }

    readonly record struct Stats(double Median, double P95, double Mean, double BytesPerFrame)
    {
        public static Stats Of(List<double> times, long bytes)
        {
            var sorted = times.ToArray();
            Array.Sort(sorted);
            double P(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
            return new Stats(P(0.5), P(0.95), sorted.Average(), (double)bytes / Math.Max(1, times.Count));
        }
    }
}
