namespace Orchard.Bench;

/// <summary>Figures every benchmark reports over its rounds.</summary>
internal static class BenchMath
{
    /// <summary>The middle value (the mean of the two middle ones for an even count); the values need not be sorted.</summary>
    public static double Median(IEnumerable<double> values)
    {
        double[] v = [.. values.Order()];
        if (v.Length == 0) throw new ArgumentException("No values to take the median of.", nameof(values));
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
