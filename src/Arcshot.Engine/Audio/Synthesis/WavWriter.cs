/*
 * Writes a 44-byte header and then the clip's samples, little-endian as BinaryWriter does. Sizes
 * are computed up front, so the stream need not seek, and it stays open for its caller.
 */
using System.Text;

namespace Arcshot.Engine.Audio.Synthesis;

/// <summary>Writes clips as WAV files: 32-bit float, or 16-bit integer.</summary>
public static class WavWriter
{
    public static void Write(string path, AudioClip clip, bool float32 = true)
    {
        using var file = File.Create(path);
        Write(file, clip, float32);
    }

    public static void Write(Stream stream, AudioClip clip, bool float32 = true)
    {
        int bytesPerSample = float32 ? 4 : 2;
        var samples = clip.ToFloats();
        int dataBytes = samples.Length * bytesPerSample;
        using var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 4 for WAVE, 24 for the fmt chunk, 8 for the data
        // chunk's header, then the samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        // Format tag: 3 is IEEE float, 1 is integer PCM.
        w.Write((short)(float32 ? 3 : 1));
        w.Write((short)clip.Channels);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * clip.Channels * bytesPerSample);
        w.Write((short)(clip.Channels * bytesPerSample));
        w.Write((short)(bytesPerSample * 8));
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
        {
            // Integers are clamped before the cast, so 1.5 becomes 32767 instead of wrapping.
            if (float32) w.Write(s);
            else w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f));
        }
    }
}
