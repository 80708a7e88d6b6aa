namespace Arcshot.Balance;

/// <summary>An estimate with its 95 % interval.</summary>
public readonly record struct Estimate(double Value, double Low, double High, int N)
{
    public static readonly Estimate None = new(double.NaN, double.NaN, double.NaN, 0);
    public bool HasValue => N > 0 && !double.IsNaN(Value);
    public Estimate Scale(double k) => k >= 0 ? new(Value * k, Low * k, High * k, N) : new(Value * k, High * k, Low * k, N);
}

/// <summary>The intervals the report gives: Wilson's for proportions, Student's t for means.</summary>
public static class Stats
{
    const double Z = 1.959963984540054;

    /// <summary>A share of successes with Wilson's score interval (sound at 0 and at n, unlike the normal one).</summary>
    public static Estimate Proportion(int successes, int n)
    {
        if (n <= 0) return Estimate.None;
        double p = successes / (double)n, z2 = Z * Z;
        double centre = (p + z2 / (2 * n)) / (1 + z2 / n);
        double half = Z * Math.Sqrt(p * (1 - p) / n + z2 / (4.0 * n * n)) / (1 + z2 / n);
        return new(p, Math.Max(0, centre - half), Math.Min(1, centre + half), n);
    }

    /// <summary>A mean with Student's t interval; a single value gets an interval as wide as the number line.</summary>
    public static Estimate Mean(IReadOnlyCollection<double> values)
    {
        int n = values.Count;
        if (n == 0) return Estimate.None;
        double mean = values.Average();
        if (n == 1) return new(mean, double.NegativeInfinity, double.PositiveInfinity, 1);
        double ss = 0;
        foreach (var v in values) ss += (v - mean) * (v - mean);
        double half = TQuantile(n - 1) * Math.Sqrt(ss / (n - 1) / n);
        return new(mean, mean - half, mean + half, n);
    }

    public static Estimate Mean(IEnumerable<int> values) => Mean(values.Select(v => (double)v).ToList());

    /// <summary>The two-sided 95 % quantile of Student's t with <paramref name="df"/> degrees of freedom.</summary>
    public static double TQuantile(int df)
    {
        ReadOnlySpan<double> table =
        [
            12.706, 4.303, 3.182, 2.776, 2.571, 2.447, 2.365, 2.306, 2.262, 2.228,
            2.201, 2.179, 2.160, 2.145, 2.131, 2.120, 2.110, 2.101, 2.093, 2.086,
            2.080, 2.074, 2.069, 2.064, 2.060, 2.056, 2.052, 2.048, 2.045, 2.042,
        ];
        if (df <= 0) return double.PositiveInfinity;
        if (df <= table.Length) return table[df - 1];
        // Beyond 30 degrees of freedom: the Cornish–Fisher expansion around the normal quantile.
        double z = Z, z3 = z * z * z, z5 = z3 * z * z;
        return z + (z3 + z) / (4.0 * df) + (5 * z5 + 16 * z3 + 3 * z) / (96.0 * df * df);
    }
}
