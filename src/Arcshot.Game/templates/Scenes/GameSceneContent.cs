/*
 * Registers the templates for the game scene's scenery and player info header, and defines the
 * scene as a list of ordered steps. The steps also instantiate templates that other content
 * classes register, so those must be registered before the scene loads. The game manager step
 * follows the court and game UI steps because it searches the scene's root objects for them. The
 * two builders assemble their objects in code and pass the parts that change at run time to view
 * components.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Mathematics;
using Arcshot.Engine.Rendering;
using Arcshot.Engine.UI;
using Script.Assets.Pictures;
using Script.Templates.Ui;
using Script.UI;
using static Script.Templates.Ui.UiFactory;
using Camera = Arcshot.Engine.Rendering.Camera;
using Color = Arcshot.Engine.Rendering.Color;

namespace Script.Templates.Scenes;

/// <summary>The game scene "SampleScene": the scenery (a turning sky and the floor), the camera and the player info header.</summary>
public static class GameSceneContent
{
    public const string Scenery = "Prefab/Scenery/Scenery";
    public const string Header = "Prefab/UI/PlayerInfoHeader";

    public static void Register(Engine engine)
    {
        engine.Resources.RegisterTemplate(Scenery, BuildScenery);
        engine.Resources.RegisterTemplate(Header, BuildHeader);
        engine.Scenes.Define(GameInstaller.GameScene)
            .Step("scenery", _ => EngineObject.Instantiate(Resources.Load(Scenery)!))
            .Step("court", _ => EngineObject.Instantiate(Resources.Load(Script.Assets.Court.CourtContent.Arena)!))
            .Step("preview", _ => EngineObject.Instantiate(Resources.Load(Script.Templates.Prediction.PredictionContent.Preview)!))
            .Step("header", _ => EngineObject.Instantiate(Resources.Load(Header)!))
            // Made while time runs normally, hidden until a round shows it.
            .Step("round screen", _ => EngineObject.Instantiate(Resources.Load(Script.Templates.Rounds.RoundScreenContent.Template)!).GetComponent<RoundUIController>()!.Visibility = false)
            .Step("game ui", scene => Script.Templates.Popups.GameUiContent.Create(scene))
            .Step("game manager", CreateGameManager)
            // Last, so that it counts this launch only after the scene's own objects read the count.
            .Step("analytics", _ =>
            {
                // The boot scene's manager loader holds this same template, so an instance may
                // already exist. The check makes one only when there is none, which avoids a
                // second manager counting the launch.
                if (Script.Manager.AnalyticsManager.Instance is null)
                    EngineObject.Instantiate(Resources.Load(ManagersContent.AnalyticsTemplate)!);
            });
    }

    /// <summary>The scene's controller, wired to the court, the game UI scene and the training record's positions.</summary>
    static void CreateGameManager(Arcshot.Engine.Scene scene)
    {
        var manager = new GameObject("MainGameManager").AddComponent<Script.GameManager.MainGameManager>();
        foreach (var root in scene.RootObjects)
        {
            // The arena may sit at any depth below a root, even on an inactive object, while the
            // game UI scene is looked for on the root itself. The ??= keeps the first match and
            // skips later searches; a field with no match stays null.
            manager.arena ??= root.GetComponentInChildren<Script.Arena>(includeInactive: true);
            manager.gameUi ??= root.GetComponent<GameUIScene>();
        }
        // The positions go into a new list, so adding or removing entries in the manager's list
        // leaves the record's own collection unchanged.
        manager.points = new List<Script.SObject.PointPositionConfig>(
            Arcshot.Engine.Engine.Current.Records.Load<Script.SObject.TrainingConfig>(global::Config.Path.CONFIG_TRAINING).Positions);
    }

    static GameObject BuildScenery()
    {
        var root = new GameObject("Scenery");

        var camera = new GameObject("Main Camera");
        camera.Transform.SetParent(root.Transform, false);
        var cam = camera.AddComponent<Arcshot.Engine.Rendering.Camera>(); // "Camera" alone names the camera controller's namespace here
        cam.IsMain = true;
        cam.FieldOfView = 55;
        cam.FarClipPlane = 400;
        var goal = new GameObject("CameraGoal");
        goal.Transform.SetParent(root.Transform, false);
        // Set before the goal's transform is passed to CameraPoses.Apply, which would otherwise be
        // given a goal still at its starting position.
        goal.Transform.LocalPosition = Script.Assets.Look.CameraPoses.Goal;
        Script.Assets.Look.CameraPoses.Apply(camera, goal.Transform);

        var sun = new GameObject("Sun");
        sun.Transform.SetParent(root.Transform, false);
        sun.Transform.Rotation = Rotation.Euler(50, -35, 0);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = Color.FromHex("#FFF1DC");
        light.Intensity = 1.1f;
        light.Shadows = true;

        var sky = new GameObject("Sky");
        sky.Transform.SetParent(root.Transform, false);
        var skyFilter = sky.AddComponent<MeshFilter>();
        skyFilter.SharedMesh = Script.Assets.Look.SurroundingsLook.SkyDome(180f, 32, 16, -6f);
        var skyRenderer = sky.AddComponent<MeshRenderer>();
        // Unlit and without shadows, so the sun neither shades the sky's picture nor lets the dome
        // darken the court. If the sprite is missing, the material is made with no texture instead
        // of throwing.
        skyRenderer.SharedMaterial = new Material("Sky") { Texture = Resources.LoadSprite(Icons.Sky)?.Texture, Lit = false };
        skyRenderer.CastShadows = false;
        skyRenderer.ReceiveShadows = false;
        // The camera stands inside the dome and sees its inner side. The filter already has its
        // mesh when it is handed to FlipNormals, so keep this after SharedMesh is set.
        sky.AddComponent<FlipNormals>()._meshFilters.Add(skyFilter);
        sky.AddComponent<SkysController>().speedAngle = 0.01f;

        Script.Assets.Look.SurroundingsLook.Build().Transform.SetParent(root.Transform, false);
        return root;
    }

    static GameObject BuildHeader()
    {
        // The round screen's canvas uses sorting order 5, so 10 keeps this header in front of it.
        var canvas = Canvas("PlayerInfoHeader", sortingOrder: 10);
        var bar = Rect("Bar", canvas.Transform, TopLeft, new Vector2(20, -16), new Vector2(640, 64), new Vector2(0, 1));

        // Anchor and pivot are both at the left middle, so x is the chip's left edge. The chips
        // start at 0, 205 and 410 with widths 190, 190 and 230: gaps of 15, ending at 640, the
        // bar's width. Widening one means moving those after it.
        RectTransform Chip(string name, float x, float width)
        {
            var chip = Rect(name, bar, new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, 52), new Vector2(0, 0.5f));
            Image(chip, Palette.Panel, cornerRadius: 26);
            return chip;
        }
        UIText ChipText(RectTransform chip, float x)
        {
            // The text takes what is left of the chip after x and a right margin of 14: for a chip
            // 190 wide and x 58 that is 118. ShrinkToFit then keeps long numbers inside that
            // width.
            var r = Rect("Value", chip, new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(chip.SizeDelta.X - x - 14, 44), new Vector2(0, 0.5f));
            var value = Text(r, "0", 34, Palette.Text, TextAlign.Left, bold: true);
            value.Display = true;
            value.ShrinkToFit = true;
            return value;
        }
        void Icon(RectTransform chip, string sprite)
        {
            // The icon covers 6 to 50 from the chip's left edge, which leaves 8 units before a
            // value placed at 58.
            var r = Rect("Icon", chip, new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(44, 44), new Vector2(0, 0.5f));
            Image(r, Color.White, Resources.LoadSprite(sprite)).PreserveAspect = true;
        }

        var coinChip = Chip("Coins", 0, 190);
        Icon(coinChip, Icons.Coin);
        var coin = ChipText(coinChip, 58);

        var xpChip = Chip("Experience", 205, 190);
        Icon(xpChip, Icons.Star);
        var xp = ChipText(xpChip, 58);

        // The energy: its figure large beside the bolt, the gauge after it.
        var energyChip = Chip("Energy", 410, 230);
        Icon(energyChip, Icons.EnergyBolt);
        // Not made with ChipText, whose text would take the rest of the chip. Here the figure must
        // end at 114, so that the gauge can run from 118 to 214 inside the 230 wide chip.
        var energyTextRect = Rect("Value", energyChip, new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(64, 44), new Vector2(0, 0.5f));
        var energyText = Text(energyTextRect, "0", 34, Palette.Energy, TextAlign.Left, bold: true);
        energyText.Display = true;
        energyText.ShrinkToFit = true;
        var track = Rect("Gauge", energyChip, new Vector2(0, 0.5f), new Vector2(118, 0), new Vector2(96, 16), new Vector2(0, 0.5f));
        Image(track, Palette.Track, cornerRadius: 8);
        // The inset of 2 turns the 96 by 16 track into a 92 by 12 fill, whose radius of 6 again
        // gives fully round ends.
        var fillRect = Stretch("Fill", track, 2);
        var fill = Image(fillRect, Palette.Energy, cornerRadius: 6);
        fill.FillMethod = FillMethod.Horizontal;

        var energy = energyChip.GameObject.AddComponent<EnergyView>();
        // Despite its name, this field receives the gauge's fill image, not the bolt picture.
        energy.icon = fill;
        energy.valueText = energyText;

        // Beside the chips, shown only while the energy is below zero.
        var noteRect = Rect("EnergyNote", bar, new Vector2(0, 0.5f), new Vector2(646, 0), new Vector2(600, 64), new Vector2(0, 0.5f));
        // The note starts at 646, just past the bar's right end, and wraps within 600 units so
        // that a long message takes more lines instead of running on across the screen.
        var note = Text(noteRect, "", UiStyle.SmallSize, Palette.Gold, TextAlign.Left);
        note.Wrap = true;
        note.OutlineColor = Palette.Track;
        note.OutlineWidth = 1.5f;
        note.GameObject.SetActive(false);

        // The header's view sits on the bar and gets the coin and experience texts directly, but
        // reaches the energy figure and gauge through the EnergyView made above.
        var view = bar.GameObject.AddComponent<PlayerInfoView>();
        view.coin = coin;
        view.experience = xp;
        view.energy = energy;
        view.energyNote = note;
        return canvas.GameObject;
    }
}
