using System.Globalization;
using Arcshot.Engine;
using Arcshot.Engine.Diagnostics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Storage;
using Arcshot.Engine.UI;
using Model;
using Script;
using Script.Assets.Court;
using Script.Templates.Popups;
using Script.Templates.Rounds;
using Script.Templates.Scenes;
using Script.GameManager;
using Script.UI;

namespace Arcshot.Balance;

/// <summary>
/// The game scene's court on a fresh headless engine, with its own physics worlds (the court's and
/// the preview's hidden one): scenery, arena, trajectory preview, round screen and the real game UI
/// with its header, as the game scene puts them together. One court per simulated job; the engine
/// is current on the calling thread while the job runs.
/// </summary>
public sealed class Court : IDisposable
{
    /// <summary>A frame of the simulation: one fixed physics step, so no frame steps the court twice.</summary>
    public const float FrameSeconds = 0.02f;

    public readonly HeadlessHost Host;
    public readonly Arena Arena;
    public readonly GameUIScene Ui;
    public readonly RoundUIController RoundUi;
    public readonly List<string> Errors = new();
    readonly Driver driver;
    readonly MemorySettingsStore store;
    /// <summary>Game seconds run on this court.</summary>
    public double GameSeconds;

    /// <summary>Calls the running game mode once a frame, as the main game manager does.</summary>
    sealed class Driver : Behaviour
    {
        public IGameManager? Game;
        protected override void Update() => Game?.Update();
    }

    public Court(int engineSeed, string? contentRoot)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        store = new MemorySettingsStore();
        Host = new HeadlessHost(engineSeed, store, contentRoot: contentRoot);
        Host.Engine.Log.MessageReceived += m =>
        {
            if (m.Kind is LogKind.Exception or LogKind.Error && Errors.Count < 20) Errors.Add(m.Text);
        };
        GameInstaller.Register(Host.Engine);
        Host.Engine.MakeCurrent();
        // A seasoned player: no first-time hints hold the meters.
        PlayerData.OnboardingAccuracySeen = true;
        PlayerData.OnboardingTwistSeen = true;
        EngineObject.Instantiate(Resources.Load(GameSceneContent.Scenery)!);
        Arena = EngineObject.Instantiate(Resources.Load(CourtContent.Arena)!).GetComponent<Arena>()!;
        var preview = EngineObject.Instantiate(Resources.Load(Script.Templates.Prediction.PredictionContent.Preview)!).GetComponent<PredictionManager>()!;
        RoundUi = EngineObject.Instantiate(Resources.Load(RoundScreenContent.Template)!).GetComponent<RoundUIController>()!;
        RoundUi.Visibility = false;
        EngineObject.Instantiate(Resources.Load(ManagersContent.AnalyticsTemplate)!);
        var header = EngineObject.Instantiate(Resources.Load(GameSceneContent.Header)!);
        Ui = EngineObject.Instantiate(Resources.Load(GameUiContent.Template)!).GetComponent<GameUIScene>()!;
        Ui.PlayerInfoView = header.GetComponentInChildren<PlayerInfoView>();
        Ui.RoundUi = RoundUi;
        Tick();
        preview.copyAllObstacles();
        driver = new GameObject("Driver").AddComponent<Driver>();
    }

    public IGameManager? Game { get => driver.Game; set => driver.Game = value; }

    public void Tick()
    {
        Host.Tick(FrameSeconds);
        GameSeconds += FrameSeconds * Time.TimeScale;
        // The recording clients would otherwise grow with the run.
        if (Host.Analytics.Events.Count > 256) Host.Analytics.Events.Clear();
    }

    public void RunFor(float seconds)
    {
        for (float t = 0; t < seconds; t += FrameSeconds) Tick();
    }

    /// <summary>The popup on top, if any is open.</summary>
    public Popup? TopPopup()
    {
        var children = Ui.contextForPopup?.Children;
        if (children is null) return null;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var go = children[i].GameObject;
            if (go.IsAlive && !go.IsBeingDestroyed && go.ActiveSelf && go.GetComponent<Popup>() is { } popup) return popup;
        }
        return null;
    }

    /// <summary>Clicks a widget as a player does: press on one frame, release on the next.</summary>
    public void Click(Component widget)
    {
        var (min, max) = ((RectTransform)widget.Transform).ScreenRect;
        Host.Input.PointerPosition = (min + max) / 2;
        Host.Input.PressPointer();
        Tick();
        Host.Input.ReleasePointer();
        Tick();
    }

    public void Dispose()
    {
        Host.Dispose();
        store.Dispose();
    }
}
