using Arcshot.Engine;
using Arcshot.Engine.Platform;
using Script.Round;
using Script.SObject;
using Model;

namespace Script.Showcase;

/// <summary>
/// A walk through every popup of the game UI scene for screenshots: once the game scene is up, each
/// popup in turn is opened through its Show operation over the court, left to settle, photographed
/// into a folder and closed; then the program quits. The desktop runs it with --popup-shots.
/// </summary>
public static class PopupShowcase
{
    /// <summary>Frames per popup: the grow-in, the fades and the progress bars settle well within it.</summary>
    public const int StepFrames = 150;

    /// <summary>Set to a piece of the steps' names (say "tournament"), the walk photographs only those steps.</summary>
    public const string OnlyVariable = "ARCSHOT_POPUP_SHOTS_ONLY";

    /// <summary>The screenshots, in order, with how each state is reached.</summary>
    public static readonly (string Name, Action<GameUIScene> Open)[] Steps =
    {
        ("01-home", ui => ui.ShowStartPopup(EconomyConfig.Current.EnergyCostTraining)),
        ("02-settings", ui => { ui.ShowStartPopup(EconomyConfig.Current.EnergyCostTraining); ui.ShowSettingPopup(true); }),
        ("03-nickname", ui => { ui.ShowSettingPopup(true); ui.ShowUserNamePopup(); }),
        ("04-greeting", ui => ui.ShowUserGreetingPopup()),
        ("05-daily-reward", ui => ui.ShowDailyRewardPopup(EconomyConfig.Current.DailyRewardCoins)),
        ("06-pause", ui => ui.ShowPausePopup(false)),
        ("07-pause-settings", ui => { ui.ShowPausePopup(false); ui.ShowSettingPopup(false); }),
        ("08-prestart", ui => ui.ShowPreStartTrainingPopup(Balls(), 2, 150)),
        ("09-result", ui => ui.ShowSoloResultPopup(new StatisticRound { Shots = 24, Hits = 15, ScorePoints = 240 }, Balls()[2], 0)),
        ("10-onboarding-accuracy", ui => ui.ShowOnboardingAccuracyPopup()),
        ("11-onboarding-twist", ui => ui.ShowOnboardingTwistPopup()),
        ("12-season", ui => ui.ShowSeasonFake()),
        ("13-countdown", ui => ui.ShowLoadingRoundPopup(null)),
        ("14-pause-exit-question", ui => { ui.ShowPausePopup(false); Later(ui, u => Top<SoloPausePopup>(u)?.OnExitClick()); }),
        ("15-off-reason", ui =>
        {
            ui.ShowPausePopup(false);
            ui.ShowSettingPopup(false);
            Later(ui, u => Arcshot.Engine.UI.UISystem.For(Engine.Current).SetFocus(Top<PopupSettingPanel>(u)?.changeNick));
        }),
        // The tournament's popups: the list with cards to enter and with none, the bracket at three
        // sizes (the 16-player one mid-tournament), a round won and a round drawn, a battle, the reward.
        ("17-tournament-list", ui => { Progress(ui, money: 700, ball: 3); ui.ShowAllTournamentsPopup(Tournaments(), Balls()); }),
        ("18-tournament-list-none", ui => { Progress(ui, money: 0, ball: 0); ui.ShowAllTournamentsPopup(Tournaments(), Balls()); }),
        ("19-tournament-bracket-2", ui => InGame(ui).ShowTournamentTreePopup(Cup(2), BracketFixture(2, 0), 0)),
        ("20-tournament-bracket-8", ui => InGame(ui).ShowTournamentTreePopup(Cup(8), BracketFixture(8, 1), 0)),
        ("21-tournament-bracket-16", ui => InGame(ui).ShowTournamentTreePopup(Cup(16), BracketFixture(16, 2), 0)),
        ("22-tournament-round-win", ui => WithReplay(InGame(ui)).ShowRoundResultBattleTournamentMultiGamePopup(Round(1, 12, 9))),
        ("23-tournament-round-draw", ui => InGame(ui).ShowRoundResultBattleTournamentMultiGamePopup(Round(2, 0, 0))),
        ("24-tournament-battle", ui => WithReplay(InGame(ui)).ShowBattleResultTournamentMultiGamePopup(BattleFixture((3, 1), (2, 2), (4, 0)))),
        ("25-tournament-result", ui => ui.ShowTournamentResultMultiGamePopup(new Script.Tournament.TournamentResult
            { NameTournament = "City Open", Coin = 1200, Experience = 340, Wins = 2, ScorePoints = 410, Accuracy = 0.6f })),
        ("26-history", ui => { ui.ShowStartPopup(15); ui.ShowHistoryPopup(HistoryFixture(40)); }),
        ("27-history-empty", ui => { ui.ShowStartPopup(15); ui.ShowHistoryPopup(Array.Empty<Arcshot.Engine.Storage.HistoryEntry>()); }),
        ("28-controls", ui =>
        {
            ui.ShowSettingPopup(true);
            ui.ShowControlsPopup();
            Later(ui, u => Top<ControlsPopup>(u)?.BeginWait(GameAction.Twist, pad: false));
        }),
        // Last: the banner stays for its time over whatever follows.
        ("16-shop-notice", ui => { ui.ShowStartPopup(EconomyConfig.Current.EnergyCostTraining); ui.ShowNotice(GameUIScene.ShopClosedNotice); }),
    };

    static T? Top<T>(GameUIScene ui) where T : Popup =>
        ui.contextForPopup is { ChildCount: > 0 } c ? c.GetChild(c.ChildCount - 1).GameObject.GetComponent<T>() : null;

    // Once the popups opened by the step have loaded and grown in.
    static void Later(GameUIScene ui, Action<GameUIScene> then) => ui.StartRoutine(After(ui, then));

    static System.Collections.IEnumerator After(GameUIScene ui, Action<GameUIScene> then)
    {
        for (int i = 0; i < 30; i++) yield return null;
        then(ui);
    }

    static BallConfig[] Balls() => Resources.LoadAll<BallConfig>(global::Config.Path.CONFIG_BALLS);

    static TournamentConfig[] Tournaments() => Resources.LoadAll<TournamentConfig>(global::Config.Path.CONFIG_TOURNAMENTS);

    /// <summary>The authored tournament with this field, or the first one resized to it.</summary>
    static TournamentConfig Cup(int players) =>
        Array.Find(Tournaments(), t => t.CountPlayer == players) ?? new TournamentConfig { Name = "Cup of " + players, CountPlayer = players, NumberWinsInBattle = 2 };

    /// <summary>The list shows what the player has: money and the ball reached, with the header showing them.</summary>
    static void Progress(GameUIScene ui, int money, int ball)
    {
        PlayerData.Money = money;
        PlayerData.CurrentOpenBall = ball;
        if (ui.PlayerInfoView is { } header) header.Visibility = true;
    }

    /// <summary>During a tournament the header is put away, as the tournament does.</summary>
    static GameUIScene InGame(GameUIScene ui)
    {
        if (ui.PlayerInfoView is { } header) header.Visibility = false;
        return ui;
    }

    /// <summary>The duel's result popups offer a replay: a short made-up flight to offer (otherwise nothing is offered).</summary>
    static GameUIScene WithReplay(GameUIScene ui)
    {
        var flight = new Script.Replay.FlightRecording();
        flight.Begin(null, null, System.Numerics.Vector3.One);
        flight.Add(0f, new System.Numerics.Vector3(0, 2, 0), System.Numerics.Quaternion.Identity);
        flight.Add(0.02f, new System.Numerics.Vector3(0, 2.1f, 0.1f), System.Numerics.Quaternion.Identity);
        ui.DuelReplay = new Script.Replay.ReplayOffer(Script.Replay.ReplayDirector.Create(), flight, "REPLAY", holdGame: true);
        return ui;
    }

    /// <summary>
    /// A player's history of <paramref name="rounds"/> training rounds over as many days, getting better,
    /// with three ball types, two tournaments (one won, six duel rounds in all) and two balls unlocked.
    /// </summary>
    public static List<Arcshot.Engine.Storage.HistoryEntry> HistoryFixture(int rounds)
    {
        var start = new DateTime(2026, 11, 1, 18, 0, 0);
        var entries = new List<Arcshot.Engine.Storage.HistoryEntry>();
        for (int i = 0; i < rounds; i++)
        {
            int shots = 24, goals = 8 + i * 10 / Math.Max(1, rounds) + i % 3, ball = i * 3 / Math.Max(1, rounds);
            entries.Add(new()
            {
                Time = start.AddDays(i), Kind = Arcshot.Engine.Storage.HistoryKinds.Training, Ball = ball, Shots = shots, Goals = goals,
                Score = goals * (10 + 5 * ball), Twists = i % 4, Accuracy = goals / (float)shots
            });
            if (i == rounds / 3 || i == 2 * rounds / 3)
                entries.Add(new() { Time = start.AddDays(i).AddHours(1), Kind = Arcshot.Engine.Storage.HistoryKinds.BallUnlocked, Ball = ball + 1 });
        }
        foreach (var (day, won) in new[] { (10, false), (25, true) })
        {
            entries.Add(new() { Time = start.AddDays(day).AddHours(2), Kind = Arcshot.Engine.Storage.HistoryKinds.TournamentEntered, Tournament = "Street Series", Fee = 300 });
            for (int r = 0; r < (won ? 4 : 2); r++)
                entries.Add(new()
                {
                    Time = start.AddDays(day).AddHours(2).AddMinutes(5 * r + 5), Kind = Arcshot.Engine.Storage.HistoryKinds.Duel, Tournament = "Street Series",
                    Ball = 1, Shots = 10, Goals = 4 + r, Score = 60 + 10 * r, Accuracy = (4 + r) / 10f
                });
            entries.Add(new() { Time = start.AddDays(day).AddHours(3), Kind = Arcshot.Engine.Storage.HistoryKinds.TournamentEnded, Tournament = "Street Series", Won = won, Prize = won ? 600 : 0 });
        }
        entries.Sort((a, b) => a.Time.CompareTo(b.Time));
        return entries;
    }

    /// <summary>
    /// A bracket of <paramref name="players"/> (the player is id 0) after <paramref name="roundsPlayed"/>
    /// rounds: each played match won 2:1 by its lower id, and the next round's matches drawn at 0:0.
    /// </summary>
    public static List<Script.Tournament.BattleShortResult> BracketFixture(int players, int roundsPlayed)
    {
        var names = Script.Utils.ListUtils.GetDefaultPlayerNames();
        var matches = new List<Script.Tournament.BattleShortResult>();
        var field = Enumerable.Range(0, players).ToList();
        for (int round = 0; field.Count > 1 && round <= roundsPlayed; round++)
        {
            var next = new List<int>();
            for (int i = 0; i + 1 < field.Count; i += 2)
            {
                int a = field[i], b = field[i + 1];
                bool played = round < roundsPlayed;
                matches.Add(new Script.Tournament.BattleShortResult
                {
                    BattleID = matches.Count,
                    ResultForPlayer1 = new(a, a == 0 ? "You" : names[(a - 1) % names.Count], played ? 2 : 0),
                    ResultForPlayer2 = new(b, names[(b - 1) % names.Count], played ? 1 : 0),
                });
                next.Add(a);
            }
            field = next;
        }
        return matches;
    }

    static Script.Tournament.RoundResult Round(int id, int mine, int theirs) => new()
    {
        TournamentName = "City Open", BattleID = 0, RoundID = id,
        PlayerStatistics = [new StatisticRound { Shots = 10, Hits = mine / 2, ScorePoints = mine }, new StatisticRound { Shots = 10, Hits = theirs / 2, ScorePoints = theirs }],
    };

    /// <summary>A battle of the player against Kestrel with these rounds (the player's points first).</summary>
    public static Script.Tournament.BattleResult BattleFixture(params (int Mine, int Theirs)[] rounds)
    {
        var battle = new Script.Tournament.BattleResult { BattleID = 0, PlayerNames = ["You", "Kestrel"], PlayerIds = [0, 5] };
        for (int i = 0; i < rounds.Length; i++) battle.results.Add(Round(i + 1, rounds[i].Mine, rounds[i].Theirs));
        return battle;
    }

    /// <summary>Walks the popups in the game scene once it is active, writing the pictures into <paramref name="dir"/>.</summary>
    public static void Install(Engine engine, string dir)
    {
        engine.Scenes.SceneActivated += scene =>
        {
            if (scene.Name != GameInstaller.GameScene) return;
            var go = new GameObject("PopupShowcase");
            var walker = go.AddComponent<ShowcaseWalker>();
            walker.dir = dir;
            walker.only = Environment.GetEnvironmentVariable(OnlyVariable);
        };
    }

    sealed class ShowcaseWalker : Behaviour
    {
        public string dir = "";
        /// <summary>Only the steps whose name holds this text (<see cref="OnlyVariable"/>); all when empty.</summary>
        public string? only;
        int frame, skipped;

        protected override void Update()
        {
            var ui = Engine.Current.FindObjectOfType<GameUIScene>();
            if (ui is null) return;
            int k = frame / StepFrames + skipped, r = frame % StepFrames;
            frame++;
            while (k < Steps.Length && only is { Length: > 0 } && !Steps[k].Name.Contains(only, StringComparison.Ordinal))
            {
                skipped++;
                k++;
            }
            if (k >= Steps.Length) { Application.Quit(); return; }
            if (r == 0)
            {
                CloseAll(ui);
                Steps[k].Open(ui);
            }
            if (r == StepFrames - 4) Application.CaptureScreenshot(System.IO.Path.Combine(dir, Steps[k].Name + ".png"));
        }

        // Top first, as the game closes them.
        static void CloseAll(GameUIScene ui)
        {
            var container = ui.contextForPopup;
            if (container is null) return;
            for (int i = container.ChildCount - 1; i >= 0; i--)
                container.GetChild(i).GameObject.GetComponent<Popup>()?.Close();
        }
    }
}
