namespace Arcshot.Engine.Rendering;

/// <summary>
/// A picture in memory: RGBA8 pixels, row 0 at the top. The desktop uploads it once and keeps the
/// GPU copy until <see cref="Version"/> changes.
/// <para>
/// Content that has done painting a picture says so with <see cref="Finish"/>: from then on it never
/// changes, so once the desktop has it on the GPU the CPU copy is let go (<see cref="ReleasePixels"/>)
/// and <see cref="Pixels"/> is gone until whoever released it gives it back (<see cref="RestorePixels"/>).
/// A picture that is not finished keeps its pixels and may be painted and uploaded again at any time.
/// </para>
/// </summary>
public sealed class Texture
{
    byte[]? pixels;
    volatile bool finished;

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Name = name;
        Width = width;
        Height = height;
        this.pixels = pixels ?? new byte[width * height * 4];
        if (this.pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels; a finished picture whose copy went to the GPU has none (see <see cref="HasPixels"/>).</summary>
    public byte[] Pixels => pixels ?? throw new InvalidOperationException($"texture '{Name}' is finished and its pixels were let go after its upload");

    /// <summary>False only while a finished picture's CPU copy is released.</summary>
    public bool HasPixels => pixels is not null;

    /// <summary>Raised by whoever edits <see cref="Pixels"/>, so the desktop uploads again.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        if (finished) throw new InvalidOperationException($"texture '{Name}' is finished: it is painted no more");
        Version++;
    }

    /// <summary>True once the content said the picture will not change again.</summary>
    public bool IsFinished => finished;

    /// <summary>The picture is done: it will not be painted again, so an uploader may drop the CPU copy. Returns the texture.</summary>
    public Texture Finish()
    {
        finished = true;
        return this;
    }

    /// <summary>
    /// The uploader's side, once the GPU has the picture: drops the CPU copy of a finished picture.
    /// False (and nothing dropped) for a picture that is not finished or has no copy.
    /// </summary>
    public bool ReleasePixels() => finished && Interlocked.Exchange(ref pixels, null) is not null;

    /// <summary>Gives a released picture its pixels back (read back from the GPU, for another window to upload).</summary>
    public void RestorePixels(byte[] restored)
    {
        ArgumentNullException.ThrowIfNull(restored);
        if (restored.Length != Width * Height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(restored));
        Interlocked.CompareExchange(ref pixels, restored, null);
    }
}
