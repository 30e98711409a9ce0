/*
 * Checks the arithmetic behind the performance figures on bare objects, with no host or server: a
 * mean over every value, a ring of recent samples, and byte counts divided by powers of 1024.
 */
using CardClient.Net;
using static CardClient.Net.PerformanceMonitor;

namespace CardClient.Tests.Net;

public sealed class PerformanceFiguresTests
{
    [Theory]
    [InlineData(new double[] { 4 }, 4)]
    [InlineData(new double[] { 1, 2, 3, 6 }, 3)]
    [InlineData(new double[] { 10, -10 }, 0)]
    public void The_running_average_is_the_mean_of_every_value_since_the_start(double[] values, double mean)
    {
        var average = new RunningAverage();
        foreach (var v in values)
            average.Add(v);
        Assert.Equal(mean, average.Average, 10);
        Assert.Equal((uint)values.Length, average.Count);
    }

    [Fact]
    public void The_ring_keeps_the_last_values_up_to_its_size()
    {
        var ring = new Samples(3);
        // With no samples the maximum is the lowest double and the minimum the highest, so a first
        // real value lies beyond both.
        Assert.Equal(double.MinValue, ring.Maximum);
        Assert.Equal(double.MaxValue, ring.Minimum);

        foreach (var v in new double[] { 5, 1, 9, 2 })
            ring.Add(v);

        Assert.Equal(3, ring.Count);
        Assert.Equal(9, ring.Maximum);
        Assert.Equal(1, ring.Minimum);
        Assert.Equal(4, ring.Average, 10);
        // The fourth value overwrites the 5 in the first slot, so Values comes back in slot order,
        // not by age, and the average is (2 + 1 + 9) / 3 = 4.
        Assert.Equal(new double[] { 2, 1, 9 }, ring.Values);
    }

    [Theory]
    [InlineData(2048.0, MemoryFormat.Bytes, 2048.0)]
    [InlineData(2048.0, MemoryFormat.KBytes, 2.0)]
    [InlineData(3145728.0, MemoryFormat.MBytes, 3.0)]
    public void Memory_figures_convert_by_1024(double bytes, MemoryFormat format, double expected) =>
        Assert.Equal(expected, Format(bytes, format), 10);
}
