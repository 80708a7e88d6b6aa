using System.Globalization;
using Arcshot.Engine;
using Arcshot.Engine.Diagnostics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Input;
using Arcshot.Engine.Platform;
using Arcshot.Engine.Storage;
using Arcshot.Engine.UI;
using Script;
using Script.GameManager;
using Script.Round;
using Script.UI;

namespace Arcshot.Game.Tests.flows;

/// <summary>
/// The whole program on the headless host: boot scene, loading, the game scene with its controller,
/// worked as a player would, by clicks at a widget's centre and the main button. A restart is a new
/// host on the same store and clock.
/// </summary>
public sealed class GameFlow : IDisposable
{
    public HeadlessHost Host { get; }
    public List<LogMessage> Log { get; } = new();

    public GameFlow(ISettingsStore? store = null, ManualClock? clock = null, int seed = 1, string? contentRoot = null)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Host = new HeadlessHost(seed, store: store, clock: clock, contentRoot: contentRoot);
        Host.Engine.Log.MessageReceived += Log.Add;
        GameInstaller.Register(Host.Engine);
        Host.Engine.Scenes.LoadScene(GameInstaller.BootScene);
        Host.RunUntil(() => SceneManager.ActiveScene.Name == GameInstaller.GameScene && Manager is not null, 600);
        // Until the first popup has grown in.
        Host.RunUntil(() => Open().Count > 0, 120);
        Host.RunFor(0.45f);
    }

    public void Dispose() => Host.Dispose();

    public MainGameManager? Manager => Host.Engine.FindObjectOfType<MainGameManager>();
    public GameUIScene Ui => Host.Engine.FindObjectOfType<GameUIScene>()!;
    public SoloGameManager? Training => Manager?.GameManager as SoloGameManager;
    public SoloRoundManager? Round => Training?.RoundManager as SoloRoundManager;

    public List<string> Events => Host.Analytics.Events.Select(e => e.Name).ToList();
    public IEnumerable<string> Exceptions => Log.Where(m => m.Kind == LogKind.Exception).Select(m => m.Text);
    public int CountLines(string text) => Log.Count(m => m.Text == text);

    /// <summary>The open popups, first to last.</summary>
    public List<Popup> Open() => Ui.contextForPopup!.Children
        .Where(c => c.GameObject.IsAlive && !c.GameObject.IsBeingDestroyed)
        .Select(c => c.GameObject.GetComponent<Popup>()).OfType<Popup>().ToList();

    /// <summary>The popup of this type on top, once it has grown in.</summary>
    public T Top<T>() where T : Popup
    {
        Host.RunUntil(() => Open().LastOrDefault() is T, 300);
        Host.RunFor(0.45f);
        return Assert.IsType<T>(Open().Last());
    }

    /// <summary>A press and a release at the centre of a widget, a frame each, then the popups' transitions.</summary>
    public void Click(Component widget)
    {
        var (min, max) = ((RectTransform)widget.Transform).ScreenRect;
        Host.Input.PointerPosition = (min + max) / 2;
        Host.Input.PressPointer();
        Host.Tick();
        Host.Input.ReleasePointer();
        Host.Tick();
        Host.RunFor(0.45f);
    }

    /// <summary>A first launch's way home: OK on the greeting, then the daily reward claimed (its coin counter still running).</summary>
    public void GreetAndClaim()
    {
        Click(Top<UserGreetingPopup>().buttonOk!);
        Click(Top<DailyRewardPopup>().openButton!);
    }

    /// <summary>Home → carousel → play: a training round begins.</summary>
    public void StartTraining()
    {
        Click(Top<StartScreenPopup>().trainingButton!.button!);
        Click(Top<PreStartTrainingPopup>().playButton!);
    }

    float AccuracyReading
    {
        get
        {
            var a = (ScaleRadiusAccuracy)Ui.RoundUi!.ScaleView!.Accuracy!;
            return (a.center - a.arrow!.EulerAngles.Z) / a.sizeLeg;
        }
    }

    float PowerReading => 0.5f - ((ScaleRadiusPower)Ui.RoundUi!.ScaleView!.Power!).arrow!.FillAmount;

    /// <summary>Until the accuracy meter runs; a first-time hint in the way is read and dismissed, as a player would.</summary>
    public void UntilAiming()
    {
        var round = Round!;
        var meters = Ui.RoundUi!.ScaleView!;
        for (int hints = 0; hints < 3; hints++)
        {
            Host.RunUntil(() => HintUp || (round.Player.Aiming && meters.Accuracy!.IsActive), 900);
            if (!HintUp) return;
            Click(Top<OnboardingPopup>().closeButton!);
        }
        Host.RunUntil(() => round.Player.Aiming && meters.Accuracy!.IsActive, 900);
    }

    bool HintUp => Open().LastOrDefault() is OnboardingPopup;

    /// <summary>One throw through the main button's key as bound, pressed and let go when the meters read near the given values.</summary>
    public void Throw(float accuracy, float power, float tolerance = 0.04f)
    {
        var key = Model.ControlBindings.KeyOf(Model.GameAction.MainButton);
        var round = Round!;
        var meters = Ui.RoundUi!.ScaleView!;
        int shots = round.GameRound.StatisticRound.Shots;
        // The twist hint may come up while the meter runs (the last ball has landed): read, dismissed.
        while (true)
        {
            UntilAiming();
            Host.RunUntil(() => HintUp || MathF.Abs(AccuracyReading - accuracy) < tolerance, 900);
            if (!HintUp) break;
        }
        Host.Input.PressKey(key);
        Host.RunUntil(() => meters.Power!.IsActive, 5);
        Host.RunUntil(() => MathF.Abs(PowerReading - power) < tolerance, 900);
        Host.Input.ReleaseKey(key);
        Host.RunUntil(() => round.GameRound.StatisticRound.Shots == shots + 1, 5);
    }

    /// <summary>Throws a whole round (clean throws, every third one wide) and waits for its result popup.</summary>
    public SoloResultPopup PlayRound()
    {
        int balls = Round!.Points.Count * SoloRoundManager.BallsPerPoint;
        for (int i = 0; i < balls; i++) Throw(i % 3 == 2 ? 0.7f : 0f, 0.1f);
        return Top<SoloResultPopup>();
    }
}
