using Raylib_cs;
using GameEngine = Arcshot.Engine.Engine;

namespace Arcshot.Desktop.Rendering;

/// <summary>Draws the 3D objects of the loaded scenes through the active camera.</summary>
internal sealed class WorldRenderer : IDisposable
{
    readonly TextureCache textures;
    readonly Action<string> log;

    public WorldRenderer(TextureCache textures, Action<string> log)
    {
        this.textures = textures;
        this.log = log;
    }

    public void Draw(GameEngine engine)
    {
        Raylib.ClearBackground(new Color(24, 28, 40, 255));
    }

    public void Dispose() { }
}
