using System.Globalization;
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Diagnostics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Storage;
using Arcshot.Engine.UI;
using Script;
using Script.Templates.Popups;
using Script.Templates.Scenes;
using Script.UI;

namespace Arcshot.Game.Tests.ui;

/// <summary>
/// The game UI scene on the headless host with the game's own templates, the music and sound
/// managers and the player info header, and the ways a player works it: clicks at a widget's centre,
/// keys, typed text. Analytics events and log lines are recorded in order.
/// </summary>
public sealed class GameUiHarness : IDisposable
{
    public HeadlessHost Host { get; }
    public GameUIScene Ui { get; }
    public RoundUIController Round { get; }
    public List<LogMessage> Log { get; } = new();
    /// <summary>Every analytics event and every action raised, in the order they happened.</summary>
    public List<string> Trace { get; } = new();

    public GameUiHarness(ISettingsStore? store = null)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Host = new HeadlessHost(store: store);
        Host.Engine.Log.MessageReceived += Log.Add;
        GameInstaller.Register(Host.Engine);
        EngineObject.Instantiate(Resources.Load(ManagersContent.Music)!);
        EngineObject.Instantiate(Resources.Load(ManagersContent.Sound)!);
        var header = EngineObject.Instantiate(Resources.Load(GameSceneContent.Header)!);
        Ui = EngineObject.Instantiate(Resources.Load(GameUiContent.Template)!).GetComponent<GameUIScene>()!;
        Ui.PlayerInfoView = header.GetComponentInChildren<PlayerInfoView>();

        Round = EngineObject.Instantiate(Resources.Load(Script.Templates.Rounds.RoundScreenContent.Template)!).GetComponent<RoundUIController>()!;
        Ui.RoundUi = Round;
        Host.Tick();
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Names of the analytics events logged so far.</summary>
    public List<string> Events => Host.Analytics.Events.Select(e => e.Name).ToList();

    /// <summary>Records each raising of the scene's events and the records' events into <see cref="Trace"/>, after the analytics events logged before it.</summary>
    public void TraceActions()
    {
        void Mark(string name) => Trace.AddRange(Drain().Append(name));
        Ui.HomeActions.OnStartTrainingGame += () => Mark("OnStartTrainingGame");
        Ui.HomeActions.OnStartTournamentGame += () => Mark("OnStartTournamentGame");
        Ui.HomeActions.OnOpenBonus += () => Mark("OnOpenBonus");
        Ui.HomeActions.OnOpenSettings += () => Mark("OnOpenSettings");
        Ui.TrainingGameActions.OnPlay += () => Mark("OnPlay");
        Ui.UserGreetingActions.OnConfirmed += () => Mark("OnConfirmed");
        Ui.OnPauseGame += () => Mark("OnPauseGame");
        Ui.OnPauseGameOff += () => Mark("OnPauseGameOff");
        Ui.OnNextGame += () => Mark("OnNextGame");
        Ui.OnGoHome += () => Mark("OnGoHome");
        Ui.OnDailyReward += coins => Mark($"OnDailyReward({coins})");
    }

    int seenEvents;
    IEnumerable<string> Drain()
    {
        var all = Host.Analytics.Events;
        var fresh = all.Skip(seenEvents).Select(e => e.Name).ToList();
        seenEvents = all.Count;
        return fresh;
    }

    /// <summary>The trace with the analytics events logged since the last action.</summary>
    public List<string> FullTrace() => Trace.Concat(Drain()).ToList();

    /// <summary>The open popups of the container, first to last.</summary>
    public List<Popup> Open() => Ui.contextForPopup!.Children
        .Where(c => c.GameObject.IsAlive && !c.GameObject.IsBeingDestroyed)
        .Select(c => c.GameObject.GetComponent<Popup>()).OfType<Popup>().ToList();

    /// <summary>Runs a Show operation and waits for its popup to have grown in; returns it.</summary>
    public T Show<T>(Action<GameUIScene> show) where T : Popup
    {
        show(Ui);
        Host.RunFor(0.45f);
        return Open().OfType<T>().Last();
    }

    /// <summary>A press and a release at the centre of a widget, a frame each.</summary>
    public void Click(Component widget)
    {
        var (min, max) = ((RectTransform)widget.Transform).ScreenRect;
        Host.Input.PointerPosition = (min + max) / 2;
        Host.Input.PressPointer();
        Host.Tick();
        Host.Input.ReleasePointer();
        Host.Tick();
    }

    public IEnumerable<string> Exceptions => Log.Where(m => m.Kind == LogKind.Exception).Select(m => m.Text);
}
