using System.Globalization;
using System.Text;
using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>Texts for durations and percentages, and the colours that grade a percentage.</summary>
public static class UIUtils
{
    public const string TIME_DIVIDER = " ";

    public static readonly Color TEXT_COLOR_POSITIVE = new(0f, 0.5f, 0f, 1f);
    public static readonly Color TEXT_COLOR_NEUTRAL = new(0.5f, 0.5f, 0f, 1f);
    public static readonly Color TEXT_COLOR_NEGATIVE = new(0.5f, 0f, 0f, 1f);

    // Looked up once per run, on first use, in the language loaded then.
    private static readonly RunScoped<string[]> units = new(() => new[]
    {
        Loc.General("Time_Days_Short"), Loc.General("Time_Hours_Short"),
        Loc.General("Time_Minutes_Short"), Loc.General("Time_Seconds_Short"),
    });

    public static string TIME_DAY => units.Value[0];
    public static string TIME_HOUR => units.Value[1];
    public static string TIME_MINUTE => units.Value[2];
    public static string TIME_SECOND => units.Value[3];

    public static string ConvertSecondsToDisplayString(int seconds) => ConvertTimeSpanToDisplayString(TimeSpan.FromSeconds(seconds));

    /// <summary>
    /// Days, hours and minutes where above 0, and seconds (even 0) when there are neither days nor hours; a
    /// partial second counts as a whole one. A negative span (a countdown already over) reads as 0 seconds.
    /// </summary>
    public static string ConvertTimeSpanToDisplayString(TimeSpan span)
    {
        if (span < TimeSpan.Zero)
            span = TimeSpan.Zero;
        if (span.Milliseconds > 0)
            span += TimeSpan.FromSeconds(1);
        var text = new StringBuilder();
        if (span.Days > 0)
            Append(text, span.Days, TIME_DAY);
        if (span.Hours > 0)
            Append(text, span.Hours, TIME_HOUR);
        if (span.Minutes > 0)
            Append(text, span.Minutes, TIME_MINUTE);
        if (span.Days == 0 && span.Hours == 0)
            Append(text, span.Seconds, TIME_SECOND);
        return text.ToString();
    }

    private static void Append(StringBuilder text, int number, string unit)
    {
        if (text.Length > 0)
            text.Append(TIME_DIVIDER);
        text.Append(number.ToString(CultureInfo.InvariantCulture)).Append(unit);
    }

    /// <summary>The fraction as a whole percentage, cut towards zero: 0.999 gives "99%".</summary>
    public static string GetPercentString(float fraction) => ((int)(fraction * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Below 40% bad, below 60% middling, else good; reversed when a lower value is better.</summary>
    public static Color GetPercentColor(float fraction, bool higherIsBetter)
    {
        if (fraction < 0.4f)
            return higherIsBetter ? TEXT_COLOR_NEGATIVE : TEXT_COLOR_POSITIVE;
        if (fraction < 0.6f)
            return TEXT_COLOR_NEUTRAL;
        return higherIsBetter ? TEXT_COLOR_POSITIVE : TEXT_COLOR_NEGATIVE;
    }
}
