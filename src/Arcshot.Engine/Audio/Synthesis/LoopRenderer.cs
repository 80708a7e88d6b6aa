namespace Arcshot.Engine.Audio.Synthesis;

/// <summary>
/// Renders a piece of music into a progressive stereo clip that loops without a seam. The piece is
/// treated as endlessly repeating: a note still ringing at the end also rings, from its real start,
/// at the beginning; the effects start already warm from the loop's last seconds (a pre-roll); and the
/// master's look-ahead sees the loop's beginning when it reaches the end. So the clip's last frame runs
/// into its first exactly as into the next one.
/// Blocks are published to the clip as they are done, so playback can start at once.
/// </summary>
public sealed class LoopRenderer
{
    readonly record struct Note(long Start, int Length, MixChannel Channel, Func<IVoice> Make);

    readonly Mixer mixer;
    readonly List<Note> notes = new();

    public LoopRenderer(Mixer mixer, int loopFrames)
    {
        if (loopFrames <= 0) throw new ArgumentOutOfRangeException(nameof(loopFrames));
        this.mixer = mixer;
        LoopFrames = loopFrames;
    }

    public int LoopFrames { get; }

    /// <summary>Frames rendered before the loop's start, unheard, to warm the effects' tails.</summary>
    public int PreRollFrames { get; init; } = 2 * Dsp.SampleRate;

    /// <summary>Places a voice on the timeline.</summary>
    /// <param name="start">Its first frame, within the loop.</param>
    /// <param name="length">Frames until it is silent for good; no longer than the loop.</param>
    public void Add(long start, int length, MixChannel channel, Func<IVoice> make)
    {
        long s = ((start % LoopFrames) + LoopFrames) % LoopFrames;
        if (length <= 0) return;
        if (length > LoopFrames) throw new ArgumentOutOfRangeException(nameof(length), "a voice longer than the loop");
        notes.Add(new Note(s, length, channel, make));
    }

    /// <summary>Renders the whole loop into the writer's clip (stereo, the loop's length), publishing as it goes.</summary>
    /// <param name="published">Told the ready frame count after each block.</param>
    public void Render(AudioClip.Writer writer, Action<int>? published = null)
    {
        var clip = writer.Clip;
        if (clip.Channels != 2 || clip.FrameCount != LoopFrames)
            throw new ArgumentException("the clip must be stereo and as long as the loop", nameof(writer));

        int block = mixer.BlockFrames;
        int latency = mixer.Latency;
        long begin = -PreRollFrames, end = LoopFrames + (long)latency;

        // Each note with its copies one loop earlier and later, where they reach into what is rendered.
        var timeline = new List<Note>(notes.Count * 2);
        foreach (var n in notes)
            for (int k = -1; k <= 1; k++)
            {
                long s = n.Start + k * (long)LoopFrames;
                if (s < end && s + n.Length > begin) timeline.Add(n with { Start = s });
            }
        timeline.Sort((a, b) => a.Start.CompareTo(b.Start));

        var active = new List<(Note Note, IVoice Voice)>();
        var outL = new float[block];
        var outR = new float[block];
        var scratchL = new float[block];
        var scratchR = new float[block];
        var interleaved = new float[2 * block];
        int next = 0;

        for (long t = begin; t < end; t += block)
        {
            int count = (int)Math.Min(block, end - t);
            long blockEnd = t + count;

            while (next < timeline.Count && timeline[next].Start < blockEnd)
            {
                var n = timeline[next++];
                var voice = n.Make();
                // A voice that started before the rendered span runs silently up to it.
                for (long skip = n.Start; skip < t;)
                {
                    int c = (int)Math.Min(block, t - skip);
                    voice.Render(scratchL.AsSpan(0, c), scratchR.AsSpan(0, c));
                    skip += c;
                }
                active.Add((n, voice));
            }

            for (int i = active.Count - 1; i >= 0; i--)
            {
                var (n, voice) = active[i];
                long from = Math.Max(t, n.Start), to = Math.Min(blockEnd, n.Start + n.Length);
                if (to > from)
                {
                    int offset = (int)(from - t), c = (int)(to - from);
                    voice.Render(n.Channel.Left.AsSpan(offset, c), n.Channel.Right.AsSpan(offset, c));
                }
                if (n.Start + n.Length <= blockEnd) active.RemoveAt(i);
            }

            mixer.Mix(t, outL.AsSpan(0, count), outR.AsSpan(0, count));

            // The master's output lags its input by its latency.
            long outStart = t - latency;
            long first = Math.Max(outStart, 0), last = Math.Min(outStart + count, LoopFrames);
            if (last <= first) continue;
            int frames = (int)(last - first);
            for (int i = 0; i < frames; i++)
            {
                int src = (int)(first - outStart) + i;
                interleaved[2 * i] = outL[src];
                interleaved[2 * i + 1] = outR[src];
            }
            writer.Write((int)(2 * first), interleaved.AsSpan(0, 2 * frames));
            writer.Publish((int)last);
            published?.Invoke((int)last);
        }
    }
}
