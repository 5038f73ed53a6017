using MathNet.Numerics.Distributions;

namespace Hordekeep.PublisherServices.Experiments;

/// <summary>A figure with its 95 % interval; the interval is missing where one device cannot give it.</summary>
public sealed record Estimate(double Value, double? Low, double? High)
{
    private const double Level = 0.975;

    /// <summary>The mean of per-device values, with Student's t interval.</summary>
    public static Estimate Mean(IReadOnlyList<double> values)
    {
        if (values.Count == 0)
        {
            return new Estimate(0, null, null);
        }

        var mean = values.Average();
        if (values.Count == 1)
        {
            return new Estimate(mean, null, null);
        }

        var half = StudentT.InvCDF(0, 1, values.Count - 1, Level) * Math.Sqrt(Variance(values, mean) / values.Count);
        // A mean of counts cannot be below 0; t's symmetric interval around a small mean would say it could.
        var floor = values.Min() >= 0 ? 0 : double.NegativeInfinity;
        return new Estimate(mean, Math.Max(floor, mean - half), mean + half);
    }

    /// <summary>A share of devices, with Wilson's score interval (sound near 0 and 1 and for few devices); one device gives none, as for a mean.</summary>
    public static Estimate Share(int hits, int count)
    {
        if (count < 2)
        {
            return new Estimate(count == 0 ? 0 : hits, null, null);
        }

        var (low, high) = Wilson(hits, count);
        return new Estimate((double)hits / count, low, high);
    }

    /// <summary>A mean minus the first variant's, with Welch's interval (the variants' spreads may differ).</summary>
    public static Estimate MeanDifference(IReadOnlyList<double> values, IReadOnlyList<double> first)
    {
        if (values.Count == 0 || first.Count == 0)
        {
            return new Estimate(0, null, null);
        }

        var difference = values.Average() - first.Average();
        if (values.Count < 2 || first.Count < 2)
        {
            return new Estimate(difference, null, null);
        }

        var a = Variance(values, values.Average()) / values.Count;
        var b = Variance(first, first.Average()) / first.Count;
        if (a + b == 0)
        {
            return new Estimate(difference, difference, difference);
        }

        var freedom = (a + b) * (a + b) / ((a * a / (values.Count - 1)) + (b * b / (first.Count - 1)));
        var half = StudentT.InvCDF(0, 1, freedom, Level) * Math.Sqrt(a + b);
        return new Estimate(difference, difference - half, difference + half);
    }

    /// <summary>A share minus the first variant's, with Newcombe's interval built from the two Wilson intervals.</summary>
    public static Estimate ShareDifference(int hits, int count, int firstHits, int firstCount)
    {
        if (count == 0 || firstCount == 0)
        {
            return new Estimate(0, null, null);
        }

        double p = (double)hits / count, q = (double)firstHits / firstCount;
        if (count < 2 || firstCount < 2)
        {
            return new Estimate(p - q, null, null);
        }

        var (l1, u1) = Wilson(hits, count);
        var (l0, u0) = Wilson(firstHits, firstCount);
        var difference = p - q;
        return new Estimate(
            difference,
            difference - Math.Sqrt(((p - l1) * (p - l1)) + ((u0 - q) * (u0 - q))),
            difference + Math.Sqrt(((u1 - p) * (u1 - p)) + ((q - l0) * (q - l0))));
    }

    /// <summary>True when both intervals are known and share no value.</summary>
    public bool ApartFrom(Estimate other) =>
        Low is { } low && High is { } high && other.Low is { } otherLow && other.High is { } otherHigh && (high < otherLow || otherHigh < low);

    private static (double Low, double High) Wilson(int hits, int count)
    {
        var z = Normal.InvCDF(0, 1, Level);
        var p = (double)hits / count;
        var denominator = 1 + (z * z / count);
        var centre = (p + (z * z / (2 * count))) / denominator;
        var half = z * Math.Sqrt((p * (1 - p) / count) + (z * z / (4.0 * count * count))) / denominator;
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    private static double Variance(IReadOnlyList<double> values, double mean) =>
        values.Sum(v => (v - mean) * (v - mean)) / (values.Count - 1);
}
