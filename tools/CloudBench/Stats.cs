namespace CloudBench;

/// <summary>Latencies in milliseconds, kept per worker and merged at the end.</summary>
public sealed class Stats
{
    readonly List<double> samples = [];

    public int Count => samples.Count;

    public void Add(double milliseconds) => samples.Add(milliseconds);

    public void AddAll(Stats other) => samples.AddRange(other.samples);

    public double Percentile(double p)
    {
        if (samples.Count == 0)
            return double.NaN;
        samples.Sort();
        return samples[Math.Min(samples.Count - 1, (int)Math.Ceiling(p / 100 * samples.Count) - 1)];
    }
}
