using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Match;

/// <summary>
/// Compares a client's copy of a match with the copy the server sends that player, hidden cards aside: the
/// deck lists (which the client fills only while it replays) are left out, and where the client holds a
/// placeholder (template 0: the opponent's hand, the opponent's discarded hand cards) only the card's
/// identity is compared. The support deck's repeat flag, repeater and ultimate card are the deciding
/// side's own bookkeeping of its offers (the rules update them only there; on the server the repeater is
/// the live card itself), so only the repeater's template is compared; and with nothing on offer the
/// deck's index points into the server's hidden list, so it is left out.
/// </summary>
internal static class CopyComparison
{
    /// <summary>The first difference as "path: client value / server value", or none when the copies agree.</summary>
    public static string? FirstDifference(JObject client, JObject server)
    {
        client = (JObject)client.DeepClone();
        server = (JObject)server.DeepClone();
        foreach (var copy in new[] { client, server })
        {
            foreach (var deck in copy.SelectTokens("players[*].deck").OfType<JObject>())
                deck.Remove("cards");
            foreach (var support in copy.SelectTokens("players[*].supportDeck").OfType<JObject>())
            {
                support.Remove("canRepeat");
                support.Remove("ultimate");
                if (support["repeater"] is JObject repeater)
                    support["repeater"] = new JObject { ["templateId"] = repeater["templateId"] };
                if (support["cards"] is not JArray { Count: > 0 })
                    support.Remove("currentSupport");
            }
        }
        return Difference(client, server, "gameState");
    }

    private static string? Difference(JToken? client, JToken? server, string path)
    {
        if (client is JObject placeholder && placeholder["templateId"] is { } template && (int)template == 0 && placeholder["instanceId"] is { } id)
            return JToken.DeepEquals(id, server?["instanceId"]) ? null : Describe(path + ".instanceId", id, server?["instanceId"]);

        switch (client, server)
        {
            case (JObject c, JObject s):
                foreach (var key in c.Properties().Select(p => p.Name).Union(s.Properties().Select(p => p.Name)))
                {
                    if (Difference(c[key], s[key], path + "." + key) is { } found)
                        return found;
                }
                return null;
            case (JArray c, JArray s):
                if (c.Count != s.Count)
                    return Describe(path + ".length", c.Count, s.Count);
                for (var i = 0; i < c.Count; i++)
                {
                    if (Difference(c[i], s[i], $"{path}[{i}]") is { } found)
                        return found;
                }
                return null;
            default:
                return JToken.DeepEquals(client, server) ? null : Describe(path, client, server);
        }
    }

    private static string Describe(string path, object? client, object? server) =>
        $"{path}: client {Text(client)} / server {Text(server)}";

    private static string Text(object? value) => value switch
    {
        null => "(none)",
        JToken token => token.ToString(Newtonsoft.Json.Formatting.None),
        _ => value.ToString() ?? "",
    };
}
