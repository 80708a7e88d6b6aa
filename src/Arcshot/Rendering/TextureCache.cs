using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineTexture = Arcshot.Engine.Rendering.Texture;

namespace Arcshot.Desktop.Rendering;

/// <summary>GPU copies of the engine's textures, uploaded once and again only when a texture's version changes.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
    }

    readonly ConditionalWeakTable<EngineTexture, Entry> entries = new();
    readonly List<Entry> all = new();

    /// <summary>Counts uploads: each one leaves texture unit 0 unbound, which a caller tracking its binding must know.</summary>
    public int Uploads { get; private set; }

    public Texture2D Get(EngineTexture texture)
    {
        if (entries.TryGetValue(texture, out var e))
        {
            if (e.Version != texture.Version)
            {
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(e.Gpu, p);
                e.Version = texture.Version;
                Uploads++;
            }
            return e.Gpu;
        }
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        Uploads++;
        e = new Entry { Gpu = gpu, Version = texture.Version };
        entries.Add(texture, e);
        all.Add(e);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in all) Raylib.UnloadTexture(e.Gpu);
        all.Clear();
    }
}
