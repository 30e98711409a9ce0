/*
 * Runs one routine while the component is active: it takes from Describe both the text for the
 * current age and the seconds until that text goes stale, shows the first and sleeps for the
 * second. A new birth time restarts the routine, because the sleep in progress was measured from
 * the old one.
 */
using System.Collections;
using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Social;

/// <summary>A label that says how long ago a time was, and says it again each time the wording changes.</summary>
public sealed class AgeView : Component
{
    public Label? AgeLabel;

    /// <summary>The time the age counts from (UTC); the view's creation until set.</summary>
    [NotSerialized]
    public DateTime BirthTime = SocialTime.UtcNow;

    private Routine? refresh;

    protected override void OnActivate()
    {
        if (AgeLabel is null)
        {
            GameDebug.Warning("AgeView on {0} has no label.", Node.Name);
            return;
        }
        refresh = StartRoutine(Refresh());
    }

    protected override void OnDeactivate()
    {
        StopRoutine(refresh);
        refresh = null;
    }

    public void SetBirthTime(DateTime utc)
    {
        // While the view is inactive or has no label, only the time is stored; OnActivate starts
        // counting from it later.
        var active = Node.ActiveInHierarchy && AgeLabel is not null;
        if (active)
            StopRoutine(refresh);
        BirthTime = utc;
        if (active)
            refresh = StartRoutine(Refresh());
    }

    /// <summary>The wording of an age and how many seconds it stays true.</summary>
    public static (string Text, float Wait) Describe(TimeSpan age)
    {
        var days = (float)age.TotalDays;
        var hours = (float)age.TotalHours;
        var minutes = (float)age.TotalMinutes;
        if (days >= 1f)
            return Counted("{0} day{1} ago", days, 86400f);
        if (hours >= 1f)
            return Counted("{0} hour{1} ago", hours, 3600f);
        if (minutes >= 1f)
        {
            var n = MathF.Floor(minutes);
            return (string.Format(CultureInfo.InvariantCulture, "{0} min ago", n), MathF.Ceiling((n - minutes + 1f) * 60f));
        }
        // An age below zero, from a birth time ahead of the clock, also ends here and waits longer
        // than a minute.
        return ("Just Now", 60f - (float)age.TotalSeconds);
    }

    /// <summary>
    /// Rounds down and waits for the next whole unit: 1.25 days gives "1 day ago" and (1 - 1.25 +
    /// 1) * 86400 = 64800 seconds.
    /// </summary>
    private static (string, float) Counted(string format, float total, float unit)
    {
        var n = MathF.Floor(total);
        return (string.Format(CultureInfo.InvariantCulture, format, n, n == 1f ? string.Empty : "s"), MathF.Ceiling((n - total + 1f) * unit));
    }

    private IEnumerator Refresh()
    {
        while (true)
        {
            var (text, wait) = Describe(SocialTime.UtcNow - BirthTime);
            AgeLabel!.Text = text;
            // Only the "Just Now" wait can be a fraction: at 59.5 seconds it is 0.5, raised here
            // to 1.
            yield return new WaitForSeconds(Math.Max(wait, 1f));
        }
    }
}
