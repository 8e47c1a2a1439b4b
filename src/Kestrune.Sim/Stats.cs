namespace Kestrune.Sim;

/// <summary>The few statistics the report needs: intervals for a rate and a quantile, and tests for a change.</summary>
public static class Stats
{
    /// <summary>The normal quantile of a two-sided 95 % interval.</summary>
    public const double Z95 = 1.959963984540054;

    /// <summary>The Wilson 95 % interval of a rate of <paramref name="k"/> in <paramref name="n"/>: it stays inside 0..1 and is sound at 0 and n.</summary>
    public static (double Low, double High) Wilson(int k, int n)
    {
        if (n <= 0) return (0, 1);
        var p = (double)k / n;
        var z2 = Z95 * Z95;
        var centre = (p + z2 / (2 * n)) / (1 + z2 / n);
        var half = Z95 * Math.Sqrt(p * (1 - p) / n + z2 / (4.0 * n * n)) / (1 + z2 / n);
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    /// <summary>The nearest-rank quantile of sorted values: the smallest value with at least a share <paramref name="q"/> of the values at or below it.</summary>
    public static int Quantile(IReadOnlyList<int> sorted, double q)
    {
        if (sorted.Count == 0) return 0;
        var rank = (int)Math.Ceiling(q * sorted.Count);
        return sorted[Math.Clamp(rank, 1, sorted.Count) - 1];
    }

    /// <summary>
    /// A distribution-free 95 % interval of the quantile <paramref name="q"/>: the values at the
    /// ranks between which the quantile lies with 95 % chance (ranks by the normal approximation of
    /// the binomial count of values below it).
    /// </summary>
    public static (int Low, int High) QuantileInterval(IReadOnlyList<int> sorted, double q)
    {
        var n = sorted.Count;
        if (n == 0) return (0, 0);
        var spread = Z95 * Math.Sqrt(n * q * (1 - q));
        var low = (int)Math.Floor(n * q - spread);
        var high = (int)Math.Ceiling(n * q + spread) + 1;
        return (sorted[Math.Clamp(low, 1, n) - 1], sorted[Math.Clamp(high, 1, n) - 1]);
    }

    /// <summary>The pooled two-proportion z statistic of k1/n1 against k2/n2; 0 when neither varies.</summary>
    public static double TwoProportionZ(int k1, int n1, int k2, int n2)
    {
        if (n1 <= 0 || n2 <= 0) return 0;
        var pooled = (double)(k1 + k2) / (n1 + n2);
        var se = Math.Sqrt(pooled * (1 - pooled) * (1.0 / n1 + 1.0 / n2));
        return se == 0 ? 0 : ((double)k2 / n2 - (double)k1 / n1) / se;
    }

    /// <summary>The Welch z statistic of two means with their standard deviations; 0 when neither varies.</summary>
    public static double MeanZ(double m1, double sd1, int n1, double m2, double sd2, int n2)
    {
        if (n1 <= 0 || n2 <= 0) return 0;
        var se = Math.Sqrt(sd1 * sd1 / n1 + sd2 * sd2 / n2);
        return se == 0 ? 0 : (m2 - m1) / se;
    }

    public static (double Mean, double Sd) MeanSd(IReadOnlyCollection<double> values)
    {
        if (values.Count == 0) return (0, 0);
        var mean = values.Average();
        if (values.Count < 2) return (mean, 0);
        var ss = values.Sum(v => (v - mean) * (v - mean));
        return (mean, Math.Sqrt(ss / (values.Count - 1)));
    }
}
