using Arcshot.Engine;
using Image = Arcshot.Engine.UI.Image;

namespace Script.Round;

/// <summary>
/// What the meters share: the speed, the switch that freezes the marker, and the back-and-forth of a
/// frame — towards the upper end until it is reached, then down to the lower end and up again. Each
/// meter says where its marker is, where its ends lie and how it takes a step.
/// </summary>
public abstract class ScaleBase : Behaviour, Scale
{
    /// <summary>The marker's speed, in the meter's own unit (see each meter).</summary>
    public float speed = 2f;
    /// <summary>False once stopped: the marker stays where it is.</summary>
    public bool arrowMove = true;

    public float Speed { get => speed; set => speed = value; }

    public virtual bool IsActive
    {
        get => GameObject.ActiveSelf;
        set => GameObject.SetActive(value);
    }

    public abstract void Run();

    public abstract float Stop();

    /// <summary>The marker's position in the meter's own unit.</summary>
    protected abstract float Position { get; }
    protected abstract float Lower { get; }
    protected abstract float Upper { get; }
    /// <summary>Whether the marker moves towards <see cref="Upper"/>.</summary>
    protected abstract bool Rising { get; set; }
    /// <summary>One frame's step, upwards (+1) or downwards (−1).</summary>
    protected abstract void Step(float sign);

    public void UpdateFrame()
    {
        if (!arrowMove) return;
        if (Position < Upper && Rising) Step(+1);
        if (Position >= Upper) Rising = false;
        else if (Rising) { TurnAtLowerEnd(); return; }
        Step(-1);
        TurnAtLowerEnd();
    }

    void TurnAtLowerEnd()
    {
        if (Position <= Lower) Rising = true;
    }

    /// <summary>Shows or hides a marker drawn by an image on its object.</summary>
    protected static void ShowMarker(Transform? marker, bool show)
    {
        var image = marker?.GameObject.GetComponent<Image>();
        if (image is not null) image.Enabled = show;
    }
}
