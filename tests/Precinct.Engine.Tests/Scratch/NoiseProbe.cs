/*
 * Measures whether a plain arithmetic loop ever shows allocated bytes on the current thread, a
 * baseline for allocation tests.
 */
namespace Precinct.Engine.Tests.Scratch;

public class NoiseProbe
{
    private static double Spin(int n)
    {
        double x = 0;
        for (int i = 0; i < n; i++) x += Math.Sqrt(i);
        return x;
    }

    [Fact]
    public void Noise()
    {
        Spin(1000);
        var lines = new List<string>();
        double sink = 0;
        for (int i = 0; i < 300; i++)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            sink += Spin(20000);
            long a = GC.GetAllocatedBytesForCurrentThread() - b;
            if (a != 0) lines.Add(i + ":" + a);
        }
        // Square roots sum to no less than zero, so the sink test cannot hide a reading; it only
        // uses the result.
        Assert.True(lines.Count == 0 || sink < 0, "NOISE " + string.Join(" ", lines));
    }
}
