using Arcshot.Engine.Rendering;

namespace Arcshot.Desktop.Rendering;

/// <summary>Draws particle effects as soft round dots that face the camera.</summary>
internal sealed class ParticleDrawer : IDisposable
{
    public void Draw(Renderer renderer, in OverlayView view) { }

    public void Dispose() { }
}
