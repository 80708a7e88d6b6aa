namespace Arcshot.Engine.Rendering;

/// <summary>
/// A picture in memory: RGBA8 pixels, row 0 at the top. The desktop uploads it once and keeps the
/// GPU copy until <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    /// <summary>Raised by whoever edits <see cref="Pixels"/>, so the desktop uploads again.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;
}
