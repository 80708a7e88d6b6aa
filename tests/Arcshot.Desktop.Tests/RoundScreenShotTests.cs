/*
 * Plays a scripted tour of the round screen in this process and checks the pictures by counting
 * pixels of a given colour inside fixed boxes. The test builds a DesktopHost whose set-up
 * callback, Install, defines a scene that ends by placing the Director. The Director's routine
 * then drives the meters, ratings and twist control, photographs each and asks the engine to quit,
 * which lets the host's Run return. Only then does the test read the files, so picture names,
 * their number and the 1280×720 positions must agree between the two halves.
 */
using System.Collections;
using System.Diagnostics;
using Arcshot.Engine;
using Arcshot.Engine.Input;
using Script;
using Script.Templates.Rounds;
using Script.Templates.Scenes;
using Script.UI;
using Script.Utils;
using GameEngine = Arcshot.Engine.Engine;

namespace Arcshot.Desktop.Tests;

/// <summary>
/// The round screen drawn in a hidden window over the court: each meter running, each rating
/// picture at full size, the twist control offered and held. The pictures stay in the folder the
/// test names, for a person to look at.
/// </summary>
[Collection(InProcess.Name)]
public class RoundScreenShotTests
{
    /// <summary>
    /// Both the name the scene is defined under and the one it is loaded by, so the two cannot
    /// drift apart.
    /// </summary>
    const string Stage = "RoundScreenStage";

    /// <summary>Walks the round screen through its looks, one screenshot each.</summary>
    sealed class Director : ShotDirector
    {

        protected override void Start() => StartRoutine(Walk());

        static WaitForSecondsRealtime Wait(float s) => new(s);

        /// <summary>
        /// Takes seven pictures, a number the test asserts: two meters, three ratings and two of
        /// the twist control. The waits add up to 7.56 seconds and give each element time to appear
        /// before its picture.
        /// </summary>
        IEnumerator Walk()
        {
            var ui = GameEngine.Current.FindObjectOfType<RoundUIController>()!;
            ui.SetCurrentUi(ui.SoloGroup!);
            ui.SoloGroup!.ScoreValue = 12;
            ui.SoloGroup.BestScoreValue = 48;
            ui.Visibility = true;
            // Off until the last two pictures, so the twist control is first offered where the
            // test looks for it.
            ui.TwistButton!.Disable();
            yield return Wait(0.3f);

            ui.ScaleView!.StartAccuracy(70f);
            yield return Wait(0.6f);
            yield return Shoot("accuracy");
            // The accuracy gauge is stopped before the power ring starts, because the test
            // requires its green to be gone from the power picture.
            ui.ScaleView.StopAccuracy();
            ui.ScaleView.StartPower(0.8f);
            yield return Wait(0.5f);
            yield return Shoot("power");
            ui.ScaleView.StopPower();

            foreach (var rating in new[] { ScaleInterpreter.Cool, ScaleInterpreter.NotBad, ScaleInterpreter.Twist })
            {
                ui.ImageHolder!.SetImage(rating);
                ui.ImageHolder.Show();
                yield return Wait(0.32f);
                // The rating's own text becomes part of the file name, and the test opens these
                // files by literal names such as rating-not_bad. Changing a rating's text
                // therefore breaks the lookup.
                yield return Shoot("rating-" + rating);
                // Nothing here hides the picture, so this pause gives it time to pass before the
                // next rating is set.
                yield return Wait(1.4f);
            }

            ui.TwistButton.Enabled = true;
            yield return Wait(0.6f);
            yield return Shoot("twist-offered");
            Input.PressKey(Key.T);
            // Gives the press of T a frame of its own, so the control is already held when the
            // arrows arrive.
            yield return null;
            Input.PressKey(Key.Right);
            Input.PressKey(Key.Up);
            yield return Wait(0.3f);
            // The arrows are let go before the picture but T stays down until after it, so the
            // shot still shows the control held.
            Input.ReleaseKey(Key.Right);
            Input.ReleaseKey(Key.Up);
            yield return Shoot("twist-held");
            Input.ReleaseKey(Key.T);
            yield return Wait(0.1f);
            GameEngine.Current.RequestQuit();
        }
    }

    /// <summary>
    /// The director comes last because its routine starts by looking up the RoundUIController,
    /// which has to exist by then. The made callback hands the Director back to the test, which
    /// cannot reach it otherwise.
    /// </summary>
    static void Install(GameEngine engine, string folder, ScriptedInput input, Action<Director> made)
    {
        GameInstaller.Register(engine);
        engine.Scenes.Define(Stage)
            .Step("scenery", _ => EngineObject.Instantiate(Resources.Load(GameSceneContent.Scenery)!))
            .Step("court", _ => EngineObject.Instantiate(Resources.Load(Script.Assets.Court.CourtContent.Arena)!))
            .Step("header", _ => EngineObject.Instantiate(Resources.Load(GameSceneContent.Header)!))
            .Step("round screen", _ => EngineObject.Instantiate(Resources.Load(RoundScreenContent.Template)!))
            .Step("director", _ => made(ShotDirector.Place<Director>(folder, input)));
        engine.Scenes.LoadScene(Stage);
    }

    /// <summary>
    /// These ranges are loose and can overlap: (240, 200, 50) is both Yellowish and Gold. It is the
    /// box as much as the colour that tells the elements apart.
    /// </summary>
    static bool Green((byte R, byte G, byte B) p) => p.G > 170 && p.R < 110 && p.B < 140;
    static bool Yellowish((byte R, byte G, byte B) p) => p.R > 200 && p.G > 180 && p.B < 110;
    static bool Violet((byte R, byte G, byte B) p) => p.B > 150 && p.R is > 70 and < 200 && p.G < 110;
    static bool Teal((byte R, byte G, byte B) p) => p.G > 150 && p.B > 150 && p.R < 110;
    static bool Gold((byte R, byte G, byte B) p) => p.R > 230 && p.G is > 140 and < 230 && p.B < 110;

    [WindowFact]
    public void Meters_rating_pictures_and_the_twist_control_on_screen()
    {
        var folder = Path.Combine(Path.GetTempPath(), "arcshot-round-screen");
        Directory.CreateDirectory(folder);
        var data = GameProcess.TempDir("round-data");
        try
        {
            // One input object goes to both the host and the Director, which is how the keys
            // pressed in the routine reach the game.
            var input = new ScriptedInput();
            Director? director = null;
            var options = new DesktopOptions { Hidden = true, FixedFrameTime = true, Frames = 900, DataDir = data };
            var host = new DesktopHost(options, DesktopPaths.Resolve(data), (engine, _) => Install(engine, folder, input, d => director = d), input);
            // Blocks until the game has quit; the director variable and its Shots are filled in
            // during this call.
            Assert.Equal(0, host.Run(Stopwatch.StartNew()));
            Assert.NotNull(director);
            Assert.Equal(7, director!.Shots.Count);
            foreach (var s in director.Shots) Assert.True(File.Exists(s), $"{s} was not written");
            Png Shot(string name) => Png.Load(Path.Combine(folder, name + ".png"));

            // The meters sit on their panel left of the main button at the bottom right: (868, 570) from the top-left.
            var accuracy = Shot("accuracy");
            Assert.True(accuracy.Count(748, 450, 988, 630, Green) > 300, "the accuracy gauge's green zone");
            // A 140×120 box centred on (868, 570), tighter than the gauge's, to keep other white
            // things out of the count.
            Assert.True(accuracy.Count(798, 510, 938, 630, p => p.R > 235 && p.G > 235 && p.B > 235) > 150, "the white needle");
            var power = Shot("power");
            Assert.True(power.Count(773, 475, 963, 665, Green) < 300 || power.Count(773, 475, 963, 665, Yellowish) > 200, "the power ring");
            // This band shares only rows 475 to 479 with the ring's box, so green here points to
            // the accuracy gauge.
            Assert.True(power.Count(748, 410, 988, 480, Green) < 20, "the accuracy gauge is hidden");

            // Each rating picture on the stands left of the basket, below the far wall's scoreboard: (240, 400).
            Assert.True(Shot("rating-cool").Count(50, 310, 430, 490, Gold) > 8000, "the golden burst");
            Assert.True(Shot("rating-not_bad").Count(50, 310, 430, 490, Teal) > 8000, "the teal ribbon");
            Assert.True(Shot("rating-twist").Count(50, 310, 430, 490, Violet) > 8000, "the violet badge");

            // The twist control at the bottom middle, (640, 510); held, it gives way to the aim marker up and right.
            var offered = Shot("twist-offered");
            // The box is 140×140, or 19,600 pixels, so violet must fill about a quarter of it;
            // once held, the same box may keep fewer than 500.
            Assert.True(offered.Count(570, 440, 710, 580, Violet) > 5000, "the offered twist control");
            var held = Shot("twist-held");
            Assert.True(held.Count(570, 440, 710, 580, Violet) < 500, "the control hides under the finger");
            // Right of and above (640, 510), since y grows downwards: the direction of the two
            // arrow keys.
            Assert.True(held.Count(700, 330, 900, 500, Yellowish) > 200, "the aim marker up and to the right");
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
