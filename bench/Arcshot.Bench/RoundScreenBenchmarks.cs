using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Input;
using BenchmarkDotNet.Attributes;
using Script;
using Script.Templates.Rounds;
using Script.UI;

namespace Arcshot.Bench;

/// <summary>
/// One headless frame of the round screen while aiming: the accuracy meter swinging, or the twist
/// control held and steered from the keyboard. The budget is zero bytes per frame.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class RoundScreenBenchmarks
{
    HeadlessHost host = null!;
    RoundUIController ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameInstaller.Register(host.Engine);
        ui = EngineObject.Instantiate(Resources.Load(RoundScreenContent.Template)!).GetComponent<RoundUIController>()!;
        ui.SetCurrentUi(ui.SoloGroup!);
        ui.Visibility = true;
        ui.TwistButton!.Disable();
        host.Frames(10);
    }

    [IterationSetup(Target = nameof(AccuracyMeterFrame))]
    public void StartAccuracy() => ui.ScaleView!.StartAccuracy(90f);

    [Benchmark]
    public void AccuracyMeterFrame() => host.Tick();

    [IterationSetup(Target = nameof(TwistHeldFrame))]
    public void HoldTwist()
    {
        ui.TwistButton!.Disable();
        ui.TwistButton.timeActive = 1e6f; // an offer that outlasts any iteration
        ui.TwistButton.Enabled = true;
        host.Input.PressKey(Key.T);
        host.Input.PressKey(Key.Right);
        host.Frames(2);
    }

    [IterationCleanup(Target = nameof(TwistHeldFrame))]
    public void ReleaseTwist()
    {
        host.Input.ReleaseKey(Key.T);
        host.Input.ReleaseKey(Key.Right);
        host.Frames(2);
    }

    [Benchmark]
    public void TwistHeldFrame() => host.Tick();
}
