namespace CardClient.Rules;

/// <summary>
/// The random choices of a rule: the current facade's next server value (on the client, the value the
/// server drew for the event being replayed), or the scope's random source when no facade was entered.
/// </summary>
public static class ServerValues
{
    /// <summary>
    /// An integer in [<paramref name="min"/>, <paramref name="max"/>). A server value outside that range is
    /// reported as a desync and a local value drawn in its place, so a caller never indexes past its list.
    /// </summary>
    public static int Next(int min, int max) =>
        RulesContext.CurrentGame?.GetServerIntValue(min, max) ?? RulesContext.RandomSource.RandomValue(min, max);
}
