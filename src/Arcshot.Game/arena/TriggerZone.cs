using Arcshot.Engine;
using Arcshot.Engine.Physics;

namespace Script;

/// <summary>A trigger volume of the basket: raises <see cref="OnIn"/> and <see cref="OnOut"/> with the collider of the body that entered or left.</summary>
public sealed class TriggerZone : Behaviour, ITriggerListener
{
    public event Action<Collider>? OnIn;
    public event Action<Collider>? OnOut;

    public void OnTriggerEnter(Collider other) => OnIn?.Invoke(other);
    public void OnTriggerExit(Collider other) => OnOut?.Invoke(other);
}
