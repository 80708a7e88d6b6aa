using Arcshot.Engine;

namespace Script.Round;

/// <summary>
/// The two aiming meters of the round screen: shows at most one of them and advances the shown one
/// every frame. The round managers start and stop them and read the values after a throw.
/// </summary>
public sealed class ScaleView : Behaviour
{
    public const string NotInitialised = "Not init ScaleView by could not found Scale";

    public GameObject? scaleAccuracyObject;
    public GameObject? scalePowerObject;
    Scale? scaleAccuracy;
    Scale? scalePower;

    /// <summary>The value of the last <see cref="StopAccuracy"/>.</summary>
    public float AccuracyValue;
    /// <summary>The value of the last <see cref="StopPower"/>.</summary>
    public float PowerValue;

    /// <summary>The accuracy meter; none when the view could not be set up.</summary>
    public Scale? Accuracy => scaleAccuracy;
    /// <summary>The power meter; none when the view could not be set up.</summary>
    public Scale? Power => scalePower;

    protected override void Awake()
    {
        var power = scalePowerObject?.GetComponent<Scale>();
        var accuracy = scaleAccuracyObject?.GetComponent<Scale>();
        if (power is null || accuracy is null) throw new InvalidOperationException(NotInitialised);
        scalePower = power;
        scaleAccuracy = accuracy;
        scaleAccuracy.IsActive = false;
        scalePower.IsActive = false;
    }

    protected override void Update()
    {
        // Unset meters were reported at creation; the round simply cannot be aimed.
        if (scaleAccuracy is null || scalePower is null) return;
        if (scaleAccuracy.IsActive) scaleAccuracy.UpdateFrame();
        else if (scalePower.IsActive) scalePower.UpdateFrame();
    }

    public void StartAccuracy(float speed)
    {
        scaleAccuracy!.IsActive = true;
        scalePower!.IsActive = false;
        scaleAccuracy.Speed = speed;
        scaleAccuracy.Run();
    }

    public float StopAccuracy()
    {
        float v = scaleAccuracy!.Stop();
        scaleAccuracy.IsActive = false;
        AccuracyValue = v;
        return v;
    }

    public void StartPower(float speed)
    {
        scalePower!.IsActive = true;
        scaleAccuracy!.IsActive = false;
        scalePower.Speed = speed;
        scalePower.Run();
    }

    public float StopPower()
    {
        float v = scalePower!.Stop();
        scalePower.IsActive = false;
        PowerValue = v;
        return v;
    }
}
