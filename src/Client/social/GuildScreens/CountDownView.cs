using System.Collections;
using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Social;

/// <summary>
/// A label that counts down to a time: whole days, hours, minutes or seconds left, "0" once it has
/// passed. It writes the label again exactly when the shown number would drop.
/// </summary>
public sealed class CountDownView : Component
{
    public Label? ExpireLabel;

    [NotSerialized]
    public DateTime ExpireTime = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);

    private Routine? refresh;

    protected override void OnActivate()
    {
        if (ExpireLabel is not null)
            refresh = StartRoutine(Refresh());
    }

    protected override void OnDeactivate()
    {
        StopRoutine(refresh);
        refresh = null;
    }

    public void SetExpireTime(DateTime utc)
    {
        ExpireTime = utc;
        if (!Node.ActiveInHierarchy || ExpireLabel is null)
            return;
        StopRoutine(refresh);
        refresh = StartRoutine(Refresh());
    }

    /// <summary>
    /// The wording of the time left and how long it stays true: with x the time left in the largest unit
    /// that fits and n its whole part, "n unit" holds until x falls to n, which is (x − n) units away.
    /// A null wait: the time has passed and the label stays "0".
    /// </summary>
    public static (string Text, double? WaitSeconds) Describe(TimeSpan remaining)
    {
        if (remaining.TotalDays >= 1)
            return Counted("{0} day{1}", remaining.TotalDays, 86400);
        if (remaining.TotalHours >= 1)
            return Counted("{0} hour{1}", remaining.TotalHours, 3600);
        if (remaining.TotalMinutes >= 1)
        {
            var minutes = Math.Floor(remaining.TotalMinutes);
            return (string.Format(CultureInfo.InvariantCulture, "{0} min", minutes), Wait(remaining.TotalMinutes, minutes, 60));
        }
        if (remaining <= TimeSpan.Zero)
            return ("0", null);
        var seconds = Math.Floor(remaining.TotalSeconds);
        return (string.Format(CultureInfo.InvariantCulture, "{0} s", seconds), Wait(remaining.TotalSeconds, seconds, 1));
    }

    private static (string, double?) Counted(string format, double total, double unit)
    {
        var n = Math.Floor(total);
        return (string.Format(CultureInfo.InvariantCulture, format, n, n == 1 ? string.Empty : "s"), Wait(total, n, unit));
    }

    // Just past the moment the whole number drops; at least a moment, so that a pass never repeats itself.
    private static double Wait(double x, double n, double unit) => Math.Max((x - n) * unit, 0.001) + 0.001;

    private IEnumerator Refresh()
    {
        while (true)
        {
            var (text, wait) = Describe(ExpireTime - SocialTime.UtcNow);
            ExpireLabel!.Text = text;
            if (wait is not { } seconds)
                break;
            yield return new WaitForSeconds((float)seconds);
        }
        refresh = null;
    }
}
