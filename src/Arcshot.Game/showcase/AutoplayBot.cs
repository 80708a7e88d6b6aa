using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Input;
using Arcshot.Engine.Platform;
using Arcshot.Engine.UI;
using Script.GameManager;
using Model;
using Script.Round;
using Script.SObject;
using Script.Tournament;
using Script.UI;

namespace Script.Showcase;

/// <summary>
/// A player made of code, for demonstrations, soak runs and benchmarks: it works a scripted input as
/// a person would, clicking through the popups after a short look and playing training rounds with
/// the main button, mostly clean throws with some poor ones, and now and then holding the twist after a
/// poor one. After a few training rounds, whenever it can pay for one, it goes from home to the
/// tournament list, enters a tournament, plays every duel the same way, clicks through the bracket
/// and the results and comes back. It reads the game's state but changes it only through the input.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    /// <summary>Share of throws aimed well.</summary>
    public const float GoodShare = 0.7f;
    /// <summary>Share of twist offers taken.</summary>
    public const float TwistShare = 0.35f;

    public ScriptedInput? input;
    public int seed = 1;
    /// <summary>Training rounds played before the bot looks for a tournament it can pay for.</summary>
    public const int TrainingRoundsBeforeTournament = 2;
    /// <summary>Whether the bot enters tournaments at all (a soak of training rounds turns it off).</summary>
    public bool playTournaments = true;

    /// <summary>
    /// When set, the moments of one training round and of one tournament are photographed into this
    /// folder (home, carousel, a throw in flight, the twist held, the result; the list, the bracket, a
    /// duel, a round's result, a battle's result, the tournament's result), the first twist offered is
    /// always taken, the tournament comes right after the first round, and the program quits after the
    /// tournament's result.
    /// </summary>
    public string? shotsDir;

    /// <summary>The pictures taken with <see cref="shotsDir"/>, in the order they are taken.</summary>
    public static readonly string[] ShotNames =
    {
        "01-home", "02-carousel", "03-flight", "04-twist", "05-result",
        "06-list", "07-bracket", "08-duel", "09-round-result", "10-battle-result", "11-tournament-result",
    };
    const int ShotList = 5, ShotBracket = 6, ShotDuel = 7, ShotRoundResult = 8, ShotBattleResult = 9, ShotTournamentResult = 10;
    int shotsTaken;      // bit per picture
    readonly HashSet<string> hintsTaken = new();
    /// <summary>Seconds a first-time hint is looked at before it is dismissed.</summary>
    public const float HintReadSeconds = 1.5f;
    Popup? lastTop;
    float topTime;       // seconds the popup on top has been there
    float flightTimer = -1;

    IRandomSource random = new SeededRandom(1);
    GameUIScene? ui;
    MainGameManager? manager;
    float wait;          // seconds before the next action
    Component? pressed;  // the widget pressed on the last frame, released on this one
    bool aiming, powering, twisting;
    float targetAccuracy, targetPower, tolerance, aimTime;
    Vector2 twistDrag;
    int trainingRounds;          // training results seen since the last tournament
    bool tournamentOver;         // a tournament's result was closed: the list reopened after it is left
    bool listEmpty;              // the list offered nothing to play: no new look before another training round
    Popup? countedResult;        // the training result last counted
    readonly List<Button> buttons = new();
    readonly List<Behaviour> behaviours = new();

    /// <summary>Sets the bot going in the game scene whenever it is active, on the given input.</summary>
    public static void Arm(Engine engine, ScriptedInput input, int seed, string? shotsDir = null, bool tournaments = true)
    {
        engine.Scenes.SceneActivated += scene =>
        {
            if (scene.Name != GameInstaller.GameScene) return;
            var bot = new GameObject("AutoplayBot").AddComponent<AutoplayBot>();
            bot.input = input;
            bot.seed = seed;
            bot.shotsDir = shotsDir;
            bot.playTournaments = tournaments;
        };
    }

    protected override void Start()
    {
        random = new SeededRandom(seed);
        wait = 1f;
    }

    protected override void Update()
    {
        if (input is null) return;
        if (pressed is not null)
        {
            input.ReleasePointer();
            pressed = null;
            return;
        }
        ui ??= Engine.Current.FindObjectOfType<GameUIScene>();
        manager ??= Engine.Current.FindObjectOfType<MainGameManager>();
        if (ui is null || manager is null) return;

        var top = TopPopup();
        if (top is not null)
        {
            if (!ReferenceEquals(top, lastTop)) { lastTop = top; topTime = 0; }
            topTime += Time.UnscaledDeltaTime;
            EndThrow();
            if (Waited()) ClickPopup(top);
            return;
        }
        if (ui.RoundUi is not { Visibility: true } screen) return;
        if (manager.GameManager is SoloGameManager { RoundManager: SoloRoundManager round })
            Play(round.Player, round.GameRound, screen, ShotFlight);
        else if (manager.GameManager is MultiGameManager { TournamentManager.Battle: BattleManager battle })
            Play(battle.RoundManager.Player, battle.RoundManager.PlayerGameRound, screen, ShotDuel);
    }

    const int ShotFlight = 2;

    // Takes the picture once; true when it was taken now, so the action waits a frame for it.
    bool Shot(int index)
    {
        if (shotsDir is null || (shotsTaken & (1 << index)) != 0) return false;
        shotsTaken |= 1 << index;
        Application.CaptureScreenshot(System.IO.Path.Combine(shotsDir, ShotNames[index] + ".png"));
        return true;
    }

    // A person looks for a moment before clicking.
    bool Waited()
    {
        wait -= Time.UnscaledDeltaTime;
        if (wait > 0) return false;
        wait = random.Range(0.5f, 1.2f);
        return true;
    }

    Popup? TopPopup()
    {
        var children = ui!.contextForPopup?.Children;
        if (children is null) return null;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var go = children[i].GameObject;
            if (go.IsAlive && !go.IsBeingDestroyed && go.ActiveSelf && go.GetComponent<Popup>() is { } popup) return popup;
        }
        return null;
    }

    void ClickPopup(Popup popup)
    {
        // The result's next button grows in after the progress bar has run: a player waits for it.
        if (popup is SoloResultPopup { buttonNext: { } grown } && grown.Transform.LocalScale.X < 0.99f && topTime < 6f) return;
        // A first-time hint is read for a moment longer than a menu, and photographed once with the round's pictures.
        if (popup is OnboardingPopup hint)
        {
            if (topTime < HintReadSeconds) return;
            if (shotsDir is not null && hintsTaken.Add(hint.GameObject.Name))
            {
                Application.CaptureScreenshot(System.IO.Path.Combine(shotsDir, "hint-" + hint.GameObject.Name + ".png"));
                return;
            }
        }
        int shot = popup switch
        {
            StartScreenPopup => 0,
            PreStartTrainingPopup => 1,
            SoloResultPopup => 4,
            AllTournamentsPopup => tournamentOver ? -1 : ShotList,
            TournamentTreePopup => ShotBracket,
            ResultMultiPlayerPopup => ShotRoundResult,
            BattleResultTournamentMultiGamePopup => ShotBattleResult,
            TournamentResultPopup => ShotTournamentResult,
            _ => -1,
        };
        // The round result's next button grows in: a player waits for it, and so does its picture.
        if (popup is ResultMultiPlayerPopup && !Grown(popup) && topTime < 6f) return;
        if (shot >= 0 && Shot(shot)) return;
        if (shot == ShotTournamentResult && shotsDir is not null) { Application.Quit(); return; }
        Component? target = popup switch
        {
            UserGreetingPopup p => p.buttonOk,
            DailyRewardPopup p => p.openButton,
            StartScreenPopup p => HomeChoice(p),
            PreStartTrainingPopup p => p.playButton,
            SoloResultPopup p => ResultChoice(p),
            SoloPausePopup p => p.buttonBack,
            PopupSettingPanel p => p.close,
            OnboardingPopup p => p.closeButton,
            AllTournamentsPopup p => ListChoice(p),
            TournamentResultPopup => MainButton(popup, ended: true),
            LoadingRoundPopup => null, // the countdown closes by itself
            _ => MainButton(popup, ended: false),
        };
        if (target is null) return; // out of energy at home: wait for it to come back
        Click(target);
    }

    int RoundsBeforeTournament => shotsDir is not null ? 1 : TrainingRoundsBeforeTournament;

    bool WantsTournament => trainingRounds >= RoundsBeforeTournament && !listEmpty && CanEnterATournament();

    bool CanEnterATournament() => playTournaments && CanPayATournament();

    Component? HomeChoice(StartScreenPopup home)
    {
        var training = home.trainingButton?.button is { IsInteractable: true } b ? b : null;
        // Out of energy for training, a tournament it can still pay for is worth a look.
        if ((WantsTournament || (training is null && !listEmpty && CanEnterATournament())) && home.tournamentButton is { IsInteractable: true } t)
            return t;
        return training;
    }

    Component? ResultChoice(SoloResultPopup result)
    {
        if (!ReferenceEquals(result, countedResult))
        {
            countedResult = result;
            trainingRounds++;
            listEmpty = false;
        }
        if (WantsTournament && result.buttonHome is { } home) return home;
        return result.buttonNext is { IsInteractable: true } next ? next : result.buttonHome;
    }

    /// <summary>
    /// The list's play button, when a tournament can be entered and none was just played; else back. The
    /// play button is found by its name wherever it sits (on the list, or on each entry): the last one
    /// usable, the card a carousel starts on.
    /// </summary>
    Component? ListChoice(AllTournamentsPopup list)
    {
        Button? play = null;
        if (!tournamentOver)
        {
            list.GameObject.GetComponentsInChildren(false, behaviours);
            foreach (var behaviour in behaviours)
                if (behaviour.GetType().GetField("playButton")?.GetValue(behaviour) is Button { IsInteractable: true } b && b.GameObject.ActiveInHierarchy)
                    play = b;
            behaviours.Clear();
        }
        if (play is not null)
        {
            trainingRounds = 0;
            return play;
        }
        if (!tournamentOver) listEmpty = true;
        tournamentOver = false;
        return CancelButton(list);
    }

    /// <summary>
    /// A tournament popup worked generically: the widget it focuses (its main action) when that is a
    /// usable button, else its first usable button that is not its cancel button, else its cancel button.
    /// </summary>
    Component? MainButton(Popup popup, bool ended)
    {
        if (!Grown(popup) && topTime < 6f) return null;
        Button? first = null, cancel = null;
        var focused = UISystem.For(Engine.Current).Focused;
        popup.GameObject.GetComponentsInChildren(false, buttons);
        foreach (var b in buttons)
        {
            if (!b.IsInteractable || !b.GameObject.ActiveInHierarchy) continue;
            if (ReferenceEquals(b, focused)) { first = b; cancel = null; break; }
            if (b.IsCancel) cancel ??= b;
            else first ??= b;
        }
        buttons.Clear();
        if (ended) tournamentOver = true;
        return first ?? cancel;
    }

    Component? CancelButton(Popup popup)
    {
        Button? cancel = null;
        popup.GameObject.GetComponentsInChildren(false, buttons);
        foreach (var b in buttons)
            if (b.IsCancel && b.IsInteractable && b.GameObject.ActiveInHierarchy) { cancel = b; break; }
        buttons.Clear();
        return cancel;
    }

    // Every button of the popup has grown in (a button that grows in after the popup does is waited for).
    bool Grown(Popup popup)
    {
        popup.GameObject.GetComponentsInChildren(false, buttons);
        bool grown = true;
        foreach (var b in buttons)
            if (b.IsInteractable && b.Transform.LossyScale.X < 0.99f * popup.Transform.LossyScale.X) grown = false;
        buttons.Clear();
        return grown && popup.Transform.LocalScale.X >= 0.99f;
    }

    /// <summary>Whether one of the offered tournaments can be paid for and its balls are unlocked.</summary>
    bool CanPayATournament()
    {
        var m = manager!;
        int money = PlayerData.Money, energy = PlayerData.Energy, open = PlayerData.CurrentOpenBall;
        foreach (var t in m.tournamentConfigs)
        {
            if (t.Price > money || t.EnergyValue > energy) continue;
            int highest = -1;
            foreach (var point in t.PointConfigs)
                foreach (var ball in point.balls)
                    highest = Math.Max(highest, Array.IndexOf(m.ballConfigs, ball));
            if (open >= highest) return true;
        }
        return false;
    }

    void Click(Component widget)
    {
        var (min, max) = ((RectTransform)widget.Transform).ScreenRect;
        input!.PointerPosition = (min + max) / 2;
        input.PressPointer();
        pressed = widget;
    }

    void Play(Player player, SoloGameRound sequence, RoundUIController screen, int flightShot)
    {
        var meters = screen.ScaleView;
        var twist = screen.TwistButton;
        if (flightTimer >= 0)
        {
            flightTimer -= Time.UnscaledDeltaTime;
            if (flightTimer < 0) Shot(flightShot);
        }
        if (twisting)
        {
            if (wait < 0.15f) Shot(3);
            // Held for a moment of slowed time, dragged, let go.
            if (twist is null || !twist.GameObject.ActiveSelf) { twisting = false; input!.ReleasePointer(); return; }
            if (!Waited()) return;
            var (w, h) = Engine.Current.Platform.ScreenSize;
            input!.PointerPosition = Centre(twist) + twistDrag * new Vector2(w / 2f, h / 2f);
            input.ReleasePointer();
            twisting = false;
            return;
        }
        if (twist is { Enabled: true } && twist.GameObject.ActiveSelf && !powering && sequence.BallInFlight is not null && (random.Value < TwistShare * Time.UnscaledDeltaTime * 2f || (shotsDir is not null && (shotsTaken & (1 << 3)) == 0)))
        {
            input!.PointerPosition = Centre(twist);
            input.PressPointer();
            twistDrag = new Vector2(random.Range(-0.3f, 0.3f), random.Range(0.05f, 0.3f));
            twisting = true;
            wait = random.Range(0.3f, 0.7f);
            return;
        }
        if (meters?.Accuracy is not ScaleRadiusAccuracy accuracy || meters.Power is not ScaleRadiusPower power) return;
        if (powering)
        {
            if (MathF.Abs(0.5f - power.arrow!.FillAmount - targetPower) < tolerance || !power.IsActive)
            {
                input!.ReleaseKey(ControlBindings.KeyOf(GameAction.MainButton));
                powering = false;
                if (flightTimer < 0 && (shotsTaken & (1 << flightShot)) == 0) flightTimer = flightShot == ShotDuel ? 1.2f : 0.8f;
            }
            return;
        }
        if (!player.Aiming || !accuracy.IsActive) { aiming = false; return; }
        if (!aiming)
        {
            aiming = true;
            bool good = random.Value < GoodShare;
            targetAccuracy = good ? random.Range(-0.04f, 0.04f) : random.Range(0.5f, 0.75f) * (random.Value < 0.5f ? -1 : 1);
            targetPower = good ? random.Range(0.06f, 0.14f) : random.Range(0.25f, 0.45f);
            tolerance = 0.04f;
            aimTime = 0;
            return;
        }
        // A needle that never comes near the aim is taken as it comes, as a hurried player would.
        aimTime += Time.UnscaledDeltaTime;
        if (aimTime > 4f) tolerance = 2f;
        float reading = accuracy.Reading;
        if (MathF.Abs(reading - targetAccuracy) < tolerance)
        {
            input!.PressKey(ControlBindings.KeyOf(GameAction.MainButton));
            powering = true;
            aiming = false;
        }
    }

    static Vector2 Centre(Component widget)
    {
        var (min, max) = ((RectTransform)widget.Transform).ScreenRect;
        return (min + max) / 2;
    }

    void EndThrow()
    {
        if (powering) input!.ReleaseKey(ControlBindings.KeyOf(GameAction.MainButton));
        if (twisting) input!.ReleasePointer();
        powering = aiming = twisting = false;
    }
}
