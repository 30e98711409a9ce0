/*
 * Reduces the monitor's measurements to averages and extremes and scales byte counts for display.
 * OnBegin creates the accumulators; Tick then feeds in frame time and memory, and OnPingComplete
 * feeds in latency. RunningAverage covers the whole run without storing values, while Samples
 * keeps a bounded window.
 */
namespace CardClient.Net;

public sealed partial class PerformanceMonitor
{
    public enum MemoryFormat
    {
        Bytes = 0,
        KBytes = 1,
        MBytes = 2,
    }

    /// <summary>The mean of every value added since the start (restarted when the count would wrap).</summary>
    public sealed class RunningAverage
    {
        public double Average { get; private set; }
        public uint Count { get; private set; }

        public void Add(double value)
        {
            // Another increment would wrap the count to 0 and break the division below, so this
            // value starts a new mean.
            if (Count == uint.MaxValue)
            {
                Count = 1;
                Average = value;
                return;
            }
            // Shifts the mean by the new value's share, so no growing sum is kept: after 10,
            // adding 20 gives 10 + (20 - 10) / 2 = 15.
            Count++;
            Average += (value - Average) / Count;
        }
    }

    /// <summary>A ring of the last values added.</summary>
    public sealed class Samples
    {
        private int index;

        public Samples(int size)
        {
            // Add takes the index modulo this length, so a length of 0 would throw.
            Values = new double[Math.Max(1, size)];
        }

        public double[] Values { get; }
        public int Count { get; private set; }

        public void Add(double value)
        {
            Values[index] = value;
            // With three slots, the fourth value overwrites slot 0, the oldest, and Count stays 3.
            index = (index + 1) % Values.Length;
            if (Count < Values.Length)
                Count++;
        }

        /// <summary>The largest value held; the lowest double while none is held.</summary>
        public double Maximum
        {
            get
            {
                var max = double.MinValue;
                for (var i = 0; i < Count; i++)
                    max = Math.Max(max, Values[i]);
                return max;
            }
        }

        /// <summary>The smallest value held; the highest double while none is held.</summary>
        public double Minimum
        {
            get
            {
                var min = double.MaxValue;
                // Slots fill from 0 upwards; stopping at Count skips unwritten zeros, which could
                // otherwise become the minimum.
                for (var i = 0; i < Count; i++)
                    min = Math.Min(min, Values[i]);
                return min;
            }
        }

        public double Average
        {
            get
            {
                if (Count == 0)
                    return 0;
                var sum = 0.0;
                for (var i = 0; i < Count; i++)
                    sum += Values[i];
                return sum / Count;
            }
        }
    }

    /// <summary>
    /// Units are powers of 1024: 3145728 bytes give 3 MBytes. An undefined format returns the bytes
    /// unchanged.
    /// </summary>
    public static double Format(double bytes, MemoryFormat format) => format switch
    {
        MemoryFormat.KBytes => bytes / 1024.0,
        MemoryFormat.MBytes => bytes / 1048576.0,
        _ => bytes,
    };
}
