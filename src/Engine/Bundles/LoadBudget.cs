using System.Diagnostics;

namespace CardClient.Engine.Bundles;

/// <summary>
/// How much loading work the frame may still do. A load given a spent budget still takes one step, so
/// every load moves on each frame it is advanced.
/// </summary>
public abstract class LoadBudget
{
    /// <summary>No limit: a load runs to its end at once.</summary>
    public static LoadBudget Unlimited { get; } = new StepBudget(int.MaxValue);

    public abstract bool IsSpent { get; }

    /// <summary>One step of work was done.</summary>
    public virtual void Spend()
    {
    }

    /// <summary>A budget that ends once the time has passed from now.</summary>
    public static LoadBudget For(TimeSpan time) => new TimeBudget(time);

    private sealed class TimeBudget(TimeSpan time) : LoadBudget
    {
        private readonly long _start = Stopwatch.GetTimestamp();

        public override bool IsSpent => Stopwatch.GetElapsedTime(_start) >= time;
    }
}

/// <summary>A budget of a number of steps (for a frame whose share of work is counted, not timed).</summary>
public sealed class StepBudget(int steps) : LoadBudget
{
    public int Left { get; private set; } = steps;

    public override bool IsSpent => Left <= 0;

    public override void Spend()
    {
        if (Left > 0 && Left != int.MaxValue)
            Left--;
    }
}
