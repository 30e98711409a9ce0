namespace CardClient.Debug;

/// <summary>The running text of a log page: pending lines written after what is kept of the text.</summary>
public static class LogText
{
    /// <summary>
    /// The text kept with the pending lines after it, each followed by a line break. Each pending line counts
    /// its length plus two; the kept part starts max(0, L + S - <paramref name="maxCharacters"/>) into the
    /// current text (all of it dropped when that is past its end).
    /// </summary>
    public static string Append(string current, IReadOnlyList<string> pending, int maxCharacters)
    {
        var incoming = 0;
        foreach (var line in pending)
            incoming += line.Length + 2;
        var start = Math.Max(0, current.Length + incoming - maxCharacters);
        var text = new System.Text.StringBuilder(start >= current.Length ? string.Empty : current[start..], Math.Max(16, current.Length - start + incoming));
        foreach (var line in pending)
            text.Append(line).Append('\n');
        return text.ToString();
    }
}

/// <summary>Three quick taps: a tap more than the series' gap after the last starts counting again at one.</summary>
public sealed class TapSeries(int taps, double gapSeconds)
{
    public int Count { get; private set; }

    public double LastTap { get; private set; } = -10;

    /// <summary>Counts a tap at that time; true (and the count starts afresh) when it completes the series.</summary>
    public bool Tap(double time)
    {
        Count = time - LastTap > gapSeconds ? 1 : Count + 1;
        LastTap = time;
        if (Count < taps)
            return false;
        Count = 0;
        return true;
    }
}

/// <summary>The "mailto:" address a log is exported through.</summary>
public static class LogMail
{
    /// <summary>"mailto:{0}?subject={1}&amp;body={2}", each part form-escaped with its blanks as "%20".</summary>
    public static string Address(string address, string subject, string body) =>
        "mailto:" + Escape(address) + "?subject=" + Escape(subject) + "&body=" + Escape(body);

    /// <summary>Form escaping (a blank becomes "+"), then every "+" becomes "%20"; a typed "+" stays "%2B".</summary>
    public static string Escape(string text) => System.Net.WebUtility.UrlEncode(text).Replace("+", "%20", StringComparison.Ordinal);
}
