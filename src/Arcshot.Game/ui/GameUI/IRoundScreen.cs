using Arcshot.Engine;

namespace Script.UI;

/// <summary>
/// What the game UI scene needs of the round's screen: showing and hiding it, and the two pieces the
/// onboarding hints lift above the darkening (the aiming meters and the twist button).
/// </summary>
public interface IRoundScreen : IVisibility
{
    GameObject? ScaleViewObject { get; }
    GameObject? TwistButtonObject { get; }
}
