/*
 * Runs the desktop host inside the test process, with scripted input and a scene built by Install.
 * The scene's last step places the Director, whose Start needs the arena and round screen made by
 * earlier steps, so the step order matters. The Director starts a round of four positions and
 * walks a coroutine that throws twice, twists the second ball, takes four pictures and asks the
 * engine to quit. Only after the host returns does the test read the pictures and the round's
 * statistics.
 */
using System.Collections;
using System.Diagnostics;
using Arcshot.Engine;
using Arcshot.Engine.Input;
using Script;
using Script.Assets.Court;
using Script.Templates.Rounds;
using Script.Templates.Scenes;
using Script.Round;
using Script.UI;
using GameEngine = Arcshot.Engine.Engine;

namespace Arcshot.Desktop.Tests;

/// <summary>
/// A training round played in a hidden window over the court, with Space and the twist key as a
/// player would: the shooter aiming, the rating of a clean throw, and the twist held over a ball in
/// flight. The pictures stay in the folder the test names, for a person to look at.
/// </summary>
[Collection(InProcess.Name)]
public class TrainingRoundWindowTests
{
    const string Stage = "TrainingRoundStage";

    sealed class Director : ShotDirector
    {
        /// <summary>
        /// Null until Start has run. The test reads it once the host has returned, to check the
        /// statistics.
        /// </summary>
        public SoloRoundManager? Round;
        RoundUIController ui = null!;

        protected override void Start()
        {
            var arena = GameEngine.Current.FindObjectOfType<Arena>()!;
            // The round screen is made hidden: look for it among the scene's objects.
            ui = GameEngine.Current.Scenes.ActiveScene.RootObjects.Select(r => r.GetComponent<RoundUIController>()).First(c => c is not null)!;
            PredictionManager.instance.copyAllObstacles();
            Round = new SoloRoundManager(arena, ui, CourtLayout.TrainingPositions().Take(4).ToList());
            Round.StartGame();
            StartRoutine(Walk());
        }

        /// <summary>
        /// The round advances only through this call; before Start has made it, nothing happens.
        /// </summary>
        protected override void Update() => Round?.Update();

        /// <summary>
        /// The arrow's distance from the gauge's centre, in units of sizeLeg: 0 is dead centre, and
        /// an arrow angle below the centre counts as positive. With a sizeLeg of 50, an arrow 40
        /// degrees below the centre reads 0.8.
        /// </summary>
        float Accuracy
        {
            get
            {
                var a = (ScaleRadiusAccuracy)ui.ScaleView!.Accuracy!;
                return (a.center - a.arrow!.EulerAngles.Z) / a.sizeLeg;
            }
        }

        /// <summary>
        /// Measured down from a half-filled arrow: a target of 0.1 means a fill of 0.4, and the
        /// tolerance in Throw accepts fills between 0.36 and 0.44.
        /// </summary>
        float Power => 0.5f - ((ScaleRadiusPower)ui.ScaleView!.Power!).arrow!.FillAmount;

        /// <summary>
        /// Space goes down when the accuracy arrow nears its target and up when the power does. The
        /// tolerance must be wider than the arrow's step in one frame, or the arrow could jump over
        /// the target unseen. The yield after each key change gives the game a frame to notice it.
        /// </summary>
        IEnumerator Throw(float accuracy, float power)
        {
            // The second throw is asked for while the first may still be playing out, so this
            // waits for the next turn to aim.
            yield return new WaitUntil(() => Round!.Player.Aiming && ui.ScaleView!.Accuracy!.IsActive);
            yield return new WaitUntil(() => MathF.Abs(Accuracy - accuracy) < 0.04f);
            Input.PressKey(Key.Space);
            yield return null;
            yield return new WaitUntil(() => MathF.Abs(Power - power) < 0.04f);
            Input.ReleaseKey(Key.Space);
            yield return null;
        }

        /// <summary>
        /// Two throws and four pictures: the test checks both counts, so a step added here must be
        /// matched there.
        /// </summary>
        IEnumerator Walk()
        {
            yield return new WaitUntil(() => Round!.Player.Aiming);
            yield return new WaitForSecondsRealtime(0.5f);
            yield return Shoot("aiming");
            yield return Throw(0f, 0.1f);
            yield return new WaitForSecondsRealtime(0.35f);
            yield return Shoot("rated");
            yield return Throw(0.8f, 0.1f);
            var ball = Round!.GameRound.ThrownBall!;
            yield return new WaitUntil(() => ball.activeState);
            yield return new WaitForSeconds(0.25f);
            // T goes down a frame before Left, so the twist key is already held when the direction
            // arrives. Both stay down through the picture.
            Input.PressKey(Key.T);
            yield return null;
            Input.PressKey(Key.Left);
            yield return new WaitForSecondsRealtime(1.5f);
            yield return Shoot("twist-held");
            Input.ReleaseKey(Key.Left);
            Input.ReleaseKey(Key.T);
            yield return new WaitForSecondsRealtime(0.5f);
            yield return Shoot("twisted");
            GameEngine.Current.RequestQuit();
        }
    }

    /// <summary>
    /// The Director is created inside the running engine, so the made callback is how the test gets
    /// hold of it.
    /// </summary>
    static void Install(GameEngine engine, string folder, ScriptedInput input, Action<Director> made)
    {
        GameInstaller.Register(engine);
        engine.Scenes.Define(Stage)
            .Step("scenery", _ => EngineObject.Instantiate(Resources.Load(GameSceneContent.Scenery)!))
            .Step("court", _ => EngineObject.Instantiate(Resources.Load(CourtContent.Arena)!))
            .Step("preview", _ => EngineObject.Instantiate(Resources.Load(Script.Templates.Prediction.PredictionContent.Preview)!))
            .Step("header", _ => EngineObject.Instantiate(Resources.Load(GameSceneContent.Header)!))
            .Step("round screen", _ => EngineObject.Instantiate(Resources.Load(RoundScreenContent.Template)!).GetComponent<RoundUIController>()!.Visibility = false)
            .Step("director", _ => made(ShotDirector.Place<Director>(folder, input)));
        engine.Scenes.LoadScene(Stage);
    }

    // The preview line runs from white to sky blue.
    static bool PreviewBlue((byte R, byte G, byte B) p) => p.B > 200 && p.G > 170 && p.R < p.B - 40;
    static bool Green((byte R, byte G, byte B) p) => p.G > 170 && p.R < 110 && p.B < 140;

    [WindowFact]
    public void A_training_round_on_screen_aiming_rated_and_twisted()
    {
        var folder = Path.Combine(Path.GetTempPath(), "arcshot-training-round");
        Directory.CreateDirectory(folder);
        var data = GameProcess.TempDir("training-data");
        try
        {
            var input = new ScriptedInput();
            Director? director = null;
            var options = new DesktopOptions { Hidden = true, FixedFrameTime = true, Frames = 3000, DataDir = data };
            // The same input object goes to the host and, through Install, to the Director: the
            // keys the Director presses are the ones the engine reads.
            var host = new DesktopHost(options, DesktopPaths.Resolve(data), (engine, _) => Install(engine, folder, input, d => director = d), input);
            Assert.Equal(0, host.Run(Stopwatch.StartNew()));
            Assert.NotNull(director);
            // The folder outlives the test and may hold earlier pictures, so this count, not the
            // files' presence, shows that all four were taken.
            Assert.Equal(4, director!.Shots.Count);
            Png Shot(string name) => Png.Load(Path.Combine(folder, name + ".png"));

            Assert.True(Shot("aiming").Count(748, 450, 988, 630, Green) > 300, "the accuracy gauge beside the main button");
            // Integer division gives 102; the rows above it are left out of both counts.
            int top = 720 / 7;
            int blue = Shot("twist-held").Count(0, top, 1280, 720, PreviewBlue), before = Shot("rated").Count(0, top, 1280, 720, PreviewBlue);
            // Other things on screen can pass the colour test too, so the earlier picture serves
            // as the baseline and only the increase counts.
            Assert.True(blue > before + 150, $"the predicted path while the twist is held: {blue} blue pixels against {before} before");
            var stats = director.Round!.GameRound.StatisticRound;
            Assert.Equal(2, stats.Shots);
            Assert.True(director.Round.GameRound.IsTwistShot);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
