using CardClient.Shell;

namespace CardClient.Rules;

/// <summary>
/// Why a check said no. The checks run on every look at the board and for every place a card could go, so
/// a refusal is no warning: it is logged at Trace, and its text is made only while Trace lines are kept.
/// Each answers false, so that a check can end with <c>return Refusal.Log(...)</c>.
/// </summary>
internal static class Refusal
{
    public static bool IsLogged => RulesContext.LogsRefusals;

    /// <summary>The log settings keep Trace lines.</summary>
    internal static bool TraceIsOn => GameDebug.LogFilter >= (int)LogLevel.Trace;

    public static bool Log(string reason)
    {
        if (IsLogged)
            GameDebug.Trace(reason);
        return false;
    }

    public static bool Log<T>(string format, T value)
    {
        if (IsLogged)
            GameDebug.Trace(format, value);
        return false;
    }

    public static bool Log<T1, T2>(string format, T1 first, T2 second)
    {
        if (IsLogged)
            GameDebug.Trace(format, first, second);
        return false;
    }
}
