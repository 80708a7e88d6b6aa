using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineTexture = Arcshot.Engine.Rendering.Texture;

namespace Arcshot.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures with their mipmaps, uploaded once and again only when a texture's
/// version changes. A finished texture (<see cref="EngineTexture.Finish"/>) lets go of its CPU copy once
/// uploaded; when the cache goes (its window closes) the pictures it let go are read back from the GPU,
/// so another window of the same process can upload them again.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public bool BlendLevels;
        /// <summary>The texture whose pixels this cache let go, to give them back before the GPU copy goes.</summary>
        public EngineTexture? Released;
    }

    readonly bool keepPixels;

    /// <param name="keepPixels">Keep every texture's CPU copy (for benchmarks whose twins upload the same pictures themselves).</param>
    public TextureCache(bool keepPixels = false) => this.keepPixels = keepPixels;

    readonly ConditionalWeakTable<EngineTexture, Entry> entries = new();
    readonly List<Entry> all = new();

    /// <summary>Counts uploads: each one leaves texture unit 0 unbound, which a caller tracking its binding must know.</summary>
    public int Uploads { get; private set; }

    /// <summary>
    /// The GPU copy of <paramref name="texture"/>, uploaded if need be. <paramref name="blendLevels"/>
    /// (trilinear filtering) is decided by the texture's first use; otherwise it is sampled bilinearly
    /// from the one nearest mipmap level, which costs a software rasteriser half the texel reads and
    /// looks the same for a picture drawn at one scale (UI pictures, the stands seen from the court).
    /// </summary>
    public Texture2D Get(EngineTexture texture, bool blendLevels = false)
    {
        if (entries.TryGetValue(texture, out var e))
        {
            if (e.Version != texture.Version)
            {
                // A new picture needs new mipmap levels too: upload it again whole.
                Raylib.UnloadTexture(e.Gpu);
                e.Gpu = Upload(texture, e.BlendLevels);
                e.Version = texture.Version;
            }
            return e.Gpu;
        }
        e = new Entry { Gpu = Upload(texture, blendLevels), Version = texture.Version, BlendLevels = blendLevels };
        if (!keepPixels && texture.ReleasePixels()) e.Released = texture;
        entries.Add(texture, e);
        all.Add(e);
        return e.Gpu;
    }

    /// <summary>
    /// The picture with its mipmap levels made on the CPU (<see cref="MipChain"/>) and uploaded
    /// together: the GPU's own mipmap generation costs a software rasteriser a shader compile (tens of
    /// milliseconds) on first use.
    /// </summary>
    Texture2D Upload(EngineTexture texture, bool blendLevels)
    {
        var (levels, bytes) = MipChain.Size(texture.Width, texture.Height);
        var data = (byte*)Raylib.MemAlloc((uint)bytes);
        MipChain.Build(texture.Pixels, texture.Width, texture.Height, new Span<byte>(data, bytes));
        var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image); // frees the levels
        SetFilter(gpu, blendLevels);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        Uploads++;
        return gpu;
    }

    const int GlTextureMinFilter = 0x2801, GlLinearMipmapNearest = 0x2701;

    /// <summary>
    /// Linear filtering within a level, and across levels too with <paramref name="blendLevels"/>
    /// (trilinear); without, the nearest level is read (GL_LINEAR_MIPMAP_NEAREST, which raylib's own
    /// filter modes do not offer). Leaves texture unit 0 unbound.
    /// </summary>
    internal static void SetFilter(Texture2D gpu, bool blendLevels)
    {
        Raylib.SetTextureFilter(gpu, blendLevels ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        if (!blendLevels && gpu.Mipmaps > 1) Rlgl.TextureParameters(gpu.Id, GlTextureMinFilter, GlLinearMipmapNearest);
    }

    /// <summary>Textures whose CPU copy this cache let go (for tests and the memory figures).</summary>
    public int ReleasedCount => all.Count(e => e.Released is not null);

    /// <summary>The base level of a GPU copy, read back: exactly the pixels that went up.</summary>
    static byte[] ReadBack(Texture2D gpu, EngineTexture texture)
    {
        var pixels = new byte[texture.Width * texture.Height * 4];
        var image = Raylib.LoadImageFromTexture(gpu);
        try
        {
            if (image.Data is null || image.Width != texture.Width || image.Height != texture.Height || image.Format != PixelFormat.UncompressedR8G8B8A8)
                throw new InvalidOperationException($"texture '{texture.Name}' could not be read back from the GPU");
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return pixels;
    }

    public void Dispose()
    {
        foreach (var e in all)
        {
            if (e.Released is { } texture) texture.RestorePixels(ReadBack(e.Gpu, texture));
            Raylib.UnloadTexture(e.Gpu);
        }
        all.Clear();
    }
}
