using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineTexture = Arcshot.Engine.Rendering.Texture;

namespace Arcshot.Desktop.Rendering;

/// <summary>GPU copies of the engine's textures with their mipmaps, uploaded once and again only when a texture's version changes.</summary>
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
                // A new picture needs new mipmap levels too: upload it again whole.
                Raylib.UnloadTexture(e.Gpu);
                e.Gpu = Upload(texture);
                e.Version = texture.Version;
            }
            return e.Gpu;
        }
        e = new Entry { Gpu = Upload(texture), Version = texture.Version };
        entries.Add(texture, e);
        all.Add(e);
        return e.Gpu;
    }

    /// <summary>
    /// The picture with its mipmap levels made on the CPU (<see cref="MipChain"/>) and uploaded
    /// together: the GPU's own mipmap generation costs a software rasteriser a shader compile (tens of
    /// milliseconds) on first use.
    /// </summary>
    Texture2D Upload(EngineTexture texture)
    {
        var (levels, bytes) = MipChain.Size(texture.Width, texture.Height);
        var data = (byte*)Raylib.MemAlloc((uint)bytes);
        MipChain.Build(texture.Pixels, texture.Width, texture.Height, new Span<byte>(data, bytes));
        var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image); // frees the levels
        Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        Uploads++;
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in all) Raylib.UnloadTexture(e.Gpu);
        all.Clear();
    }
}
