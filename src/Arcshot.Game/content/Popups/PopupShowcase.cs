using Arcshot.Engine;
using Arcshot.Engine.Platform;
using Script.Round;
using Script.SObject;

namespace Script.Content.Popups;

/// <summary>
/// A walk through every popup of the game UI scene for screenshots: once the game scene is up, each
/// popup in turn is opened through its Show operation over the court, left to settle, photographed
/// into a folder and closed; then the program quits. The desktop runs it with --popup-shots.
/// </summary>
public static class PopupShowcase
{
    /// <summary>Frames per popup: the grow-in, the fades and the progress bars settle well within it.</summary>
    public const int StepFrames = 150;

    /// <summary>The screenshots, in order, with how each state is reached.</summary>
    public static readonly (string Name, Action<GameUIScene> Open)[] Steps =
    {
        ("01-home", ui => ui.ShowStartPopup(15)),
        ("02-settings", ui => { ui.ShowStartPopup(15); ui.ShowSettingPopup(true); }),
        ("03-nickname", ui => { ui.ShowSettingPopup(true); ui.ShowUserNamePopup(); }),
        ("04-greeting", ui => ui.ShowUserGreetingPopup()),
        ("05-daily-reward", ui => ui.ShowDailyRewardPopup(300)),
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
        // Last: the banner stays for its time over whatever follows.
        ("16-shop-notice", ui => { ui.ShowStartPopup(15); ui.ShowNotice(GameUIScene.ShopClosedNotice); }),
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

    /// <summary>Walks the popups in the game scene once it is active, writing the pictures into <paramref name="dir"/>.</summary>
    public static void Install(Engine engine, string dir)
    {
        engine.Scenes.SceneActivated += scene =>
        {
            if (scene.Name != GameInstaller.GameScene) return;
            var go = new GameObject("PopupShowcase");
            var walker = go.AddComponent<ShowcaseWalker>();
            walker.dir = dir;
        };
    }

    sealed class ShowcaseWalker : Behaviour
    {
        public string dir = "";
        int frame;

        protected override void Update()
        {
            var ui = Engine.Current.FindObjectOfType<GameUIScene>();
            if (ui is null) return;
            int k = frame / StepFrames, r = frame % StepFrames;
            frame++;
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
