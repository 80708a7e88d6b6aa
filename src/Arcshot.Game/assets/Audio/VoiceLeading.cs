namespace Script.Assets.Audio;

/// <summary>
/// Voices a chord sequence the way a keyboard player would: each chord takes the voicing, within a
/// register, whose notes move least from the chord before, with a pull back towards the register's
/// middle so the line does not drift, and a dislike of muddy close intervals down low.
/// </summary>
sealed class VoiceLeader(int low, int high, int maxNotes = 4)
{
    int[]? previous;

    public int[] Voice(Chord chord)
    {
        var classes = chord.UpperTones(maxNotes);
        var options = classes.Select(pc => Enumerable.Range(low, high - low + 1).Where(m => m % 12 == pc).ToArray()).ToArray();
        double centre = (low + high) / 2.0;
        int[]? best = null;
        double bestCost = double.MaxValue;
        var pick = new int[classes.Length];

        void Search(int index)
        {
            if (index == classes.Length)
            {
                var notes = (int[])pick.Clone();
                Array.Sort(notes);
                double cost = Cost(notes, centre);
                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = notes;
                }
                return;
            }
            foreach (var m in options[index])
            {
                pick[index] = m;
                Search(index + 1);
            }
        }

        Search(0);
        previous = best ?? throw new InvalidOperationException($"no voicing of {chord.Symbol} between {low} and {high}");
        return best;
    }

    double Cost(int[] notes, double centre)
    {
        double cost = 0;
        for (int i = 1; i < notes.Length; i++)
        {
            int gap = notes[i] - notes[i - 1];
            if (gap == 0) return double.MaxValue;
            if (gap <= 2 && notes[i - 1] < 55) cost += 6;   // seconds below G3 turn to mud
            if (gap == 1) cost += 1.5;
        }
        if (notes[^1] - notes[0] > 17) cost += 4 * (notes[^1] - notes[0] - 17);
        cost += 0.35 * Math.Abs(notes.Average() - centre);
        if (previous is null) return cost;
        // Movement: each note to its nearest note of the previous chord, and back.
        foreach (var n in notes) cost += previous.Min(p => Math.Abs(p - n));
        foreach (var p in previous) cost += notes.Min(n => Math.Abs(p - n)) * 0.5;
        return cost;
    }
}
