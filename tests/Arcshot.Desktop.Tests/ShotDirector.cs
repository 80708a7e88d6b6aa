using System.Collections;
using Arcshot.Engine;
using Arcshot.Engine.Input;
using GameEngine = Arcshot.Engine.Engine;

namespace Arcshot.Desktop.Tests;

/// <summary>
/// A scripted walk through a screen in a hidden window: it presses keys through the scripted input and
/// saves a screenshot at each look it wants kept, in the folder the test names.
/// </summary>
public abstract class ShotDirector : Behaviour
{
    public string Folder = "";
    public ScriptedInput Input = null!;
    public readonly List<string> Shots = new();

    /// <summary>Saves the frame being drawn as NAME.png; the file is written once the frame is done.</summary>
    protected IEnumerator Shoot(string name)
    {
        var path = Path.Combine(Folder, name + ".png");
        GameEngine.Current.Platform.CaptureScreenshot(path);
        Shots.Add(path);
        yield return null;
    }

    /// <summary>Makes the director of type <typeparamref name="T"/> as the last object of a stage.</summary>
    public static T Place<T>(string folder, ScriptedInput input) where T : ShotDirector, new()
    {
        var director = new GameObject("Director").AddComponent<T>();
        director.Folder = folder;
        director.Input = input;
        return director;
    }
}
