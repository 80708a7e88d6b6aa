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
/// <para>
/// A picture made with <see cref="Deferred"/> holds no pixels until someone first reads them: its
/// painter runs then, once, so a picture that is never shown costs no memory.
/// </para>
/// </summary>
public sealed class Texture
{
    byte[]? pixels;
    volatile bool finished;
    Action<Texture>? painter;
    bool painting;

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Name = name;
        Width = width;
        Height = height;
        this.pixels = pixels ?? new byte[width * height * 4];
        if (this.pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
    }

    Texture(string name, int width, int height, Action<Texture> painter)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Name = name;
        Width = width;
        Height = height;
        this.painter = painter;
    }

    /// <summary>
    /// A picture painted the first time its pixels are read (by whoever uploads or samples it):
    /// <paramref name="paint"/> gets the texture with its pixels cleared to transparent black and paints
    /// them, once. Until then the picture holds no memory.
    /// </summary>
    public static Texture Deferred(string name, int width, int height, Action<Texture> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        return new Texture(name, width, height, paint);
    }

    /// <summary>False while a deferred picture waits for its first reader; true once painted (and for every other picture).</summary>
    public bool IsPainted => Volatile.Read(ref painter) is null;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// The pixels; a finished picture whose copy went to the GPU has none (see <see cref="HasPixels"/>).
    /// A deferred picture being painted on another thread is read once its painting is done: its buffer
    /// exists from the painting's start, and a half-painted copy uploaded then would stay half black.
    /// </summary>
    public byte[] Pixels => (Volatile.Read(ref painter) is null ? pixels : PaintNow()) ?? throw new InvalidOperationException($"texture '{Name}' is finished and its pixels were let go after its upload");

    /// <summary>False only while a finished picture's CPU copy is released.</summary>
    public bool HasPixels => pixels is not null || !IsPainted;

    /// <summary>Paints a deferred picture now if it waits for its painter (any thread: a later reader waits for it to finish).</summary>
    public void PaintAhead()
    {
        if (!IsPainted) PaintNow();
    }

    /// <summary>Runs a deferred picture's painter, once; null when there is none left to run.</summary>
    byte[]? PaintNow()
    {
        lock (this)
        {
            if (pixels is not null) return pixels;
            if (painter is not { } paint) return null;
            pixels = new byte[Width * Height * 4];
            painting = true;
            try { paint(this); }
            finally
            {
                painting = false;
                Volatile.Write(ref painter, null);
            }
            return pixels;
        }
    }

    /// <summary>Raised by whoever edits <see cref="Pixels"/>, so the desktop uploads again.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        // A deferred picture's first painting is its making, not a change: nothing has been uploaded yet.
        if (painting) return;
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
    public bool ReleasePixels() => finished && IsPainted && Interlocked.Exchange(ref pixels, null) is not null;

    /// <summary>Gives a released picture its pixels back (read back from the GPU, for another window to upload).</summary>
    public void RestorePixels(byte[] restored)
    {
        ArgumentNullException.ThrowIfNull(restored);
        if (restored.Length != Width * Height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(restored));
        Interlocked.CompareExchange(ref pixels, restored, null);
    }
}
