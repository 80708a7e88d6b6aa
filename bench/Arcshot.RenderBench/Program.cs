using System.Diagnostics;
using System.Globalization;
using Arcshot.Engine.Rendering;
using Raylib_cs;

namespace Arcshot.RenderBench;

/// <summary>
/// Draws the same court-like scene two ways in one run — bare raylib, and engine objects through
/// the game's <c>WorldRenderer</c> — with the frame cap off, interleaving blocks of frames so drift
/// on a noisy machine hits both alike. Both twins draw the same UI load with plain raylib calls.
/// Reports each twin's median and 95th-percentile frame work time (begin drawing to buffer swap)
/// and the bytes allocated per frame, and the ratio. Run it under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Arcshot.RenderBench</c>
/// </summary>
public static class Program
{
    interface IScene { void Draw(); }
    sealed class Bare(BareScene scene) : IScene { public void Draw() => scene.Draw(); }
    sealed class Engine(EngineScene scene) : IScene { public void Draw() => scene.Draw(); }

    public static int Main(string[] args)
    {
        int frames = 600, warmup = 120, rounds = 60, width = 1280, height = 720;
        bool msaa = true, shadows = true;
        string? shots = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--no-msaa": msaa = false; break;
                case "--no-shadows": shadows = false; break;
                case "--screenshots": shots = args[++i]; break;
                case "--size":
                    var parts = args[++i].Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine("usage: RenderBench [--frames N] [--warmup N] [--rounds N] [--size WxH] [--no-msaa] [--no-shadows] [--screenshots DIR]");
                    return 2;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("RenderBench needs a display: run it under xvfb-run");
            return 3;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(width, height, "Arcshot render bench");
        Raylib.SetTargetFPS(0);
        var sky = new Arcshot.Engine.Rendering.Color(0.55f, 0.7f, 0.86f);
        var court = new CourtLayout();
        using var overlay = new Overlay();
        var bare = new Bare(new BareScene(court, sky));
        using var engineScene = new EngineScene(court, sky, (width, height), shadows);
        var engine = new Engine(engineScene);

        var bareTimes = new List<double>(frames);
        var engineTimes = new List<double>(frames);
        long bareBytes = 0, engineBytes = 0;
        Measure(bare, overlay, warmup, null, ref bareBytes);
        Measure(engine, overlay, warmup, null, ref engineBytes);
        bareBytes = engineBytes = 0;
        int perRound = Math.Max(1, frames / rounds);
        for (int r = 0; r < rounds; r++)
        {
            // Alternate which twin goes first, so neither always follows the other.
            if (r % 2 == 0)
            {
                Measure(bare, overlay, perRound, bareTimes, ref bareBytes);
                Measure(engine, overlay, perRound, engineTimes, ref engineBytes);
            }
            else
            {
                Measure(engine, overlay, perRound, engineTimes, ref engineBytes);
                Measure(bare, overlay, perRound, bareTimes, ref bareBytes);
            }
        }

        if (shots is not null)
        {
            Directory.CreateDirectory(shots);
            Screenshot(bare, overlay, Path.Combine(shots, "bare.png"));
            Screenshot(engine, overlay, Path.Combine(shots, "engine.png"));
        }

        var a = Stats.Of(bareTimes, bareBytes);
        var b = Stats.Of(engineTimes, engineBytes);
        Console.WriteLine();
        Console.WriteLine($"Court-like scene at {width}x{height}, MSAA {(msaa ? "4x" : "off")}, shadows {(shadows ? (engineScene.ShadowsDrawn ? "shadow map" : "asked, not drawn") : "off")}; " +
                          $"{bareTimes.Count} frames per twin in {rounds} interleaved rounds after {warmup} warm-up frames; UI (30 panels, 12 TTF texts) drawn by both.");
        Console.WriteLine("Frame work = BeginDrawing to the end of EndDrawing (buffer swap), frame cap off.");
        Console.WriteLine();
        Console.WriteLine("| twin                              | median ms | p95 ms | mean ms | bytes/frame |");
        Console.WriteLine("|-----------------------------------|----------:|-------:|--------:|------------:|");
        Row("(a) bare raylib", a);
        Row("(b) engine objects + WorldRenderer", b);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| ratio b / a                       | {b.Median / a.Median,9:0.00} | {b.P95 / a.P95,6:0.00} | {b.Mean / a.Mean,7:0.00} |             |"));
        Raylib.CloseWindow();
        return 0;
    }

    static void Row(string name, Stats s) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {name,-33} | {s.Median,9:0.00} | {s.P95,6:0.00} | {s.Mean,7:0.00} | {s.BytesPerFrame,11:0.#} |"));

    static void Measure(IScene scene, Overlay overlay, int frames, List<double>? times, ref long bytes)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            scene.Draw();
            overlay.Draw(w, h);
            Raylib.EndDrawing();
            long end = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times?.Add((end - start) * 1000.0 / Stopwatch.Frequency);
        }
    }

    static void Screenshot(IScene scene, Overlay overlay, string path)
    {
        Raylib.BeginDrawing();
        scene.Draw();
        overlay.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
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
