namespace Kesta.Bench;

internal static class BenchStats
{
    /// <summary>The median of paired rounds, where one slow round (a page-cache miss, a scheduler hiccup) must not move the figure.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
