using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json.Linq;

namespace CardClient.Rules;

/// <summary>
/// A fingerprint of a match's state, to tell whether the client's copy still equals the copy the server
/// sends that player. The deck lists are left out: the client fills them only while it replays an event.
/// </summary>
public static class MatchStateHash
{
    /// <summary>The SHA-256 of the match's JSON without the deck lists, as hexadecimal text.</summary>
    public static string Of(CCG match)
    {
        var state = JObject.Parse(JsonMapper.Write(match));
        foreach (var deck in state.SelectTokens("players[*].deck").OfType<JObject>())
            deck.Remove("cards");
        var text = state.ToString(Newtonsoft.Json.Formatting.None);
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    }
}
