/*
 * Feeds the mapper texts it must refuse and checks how each entry point does so: TryRead answers
 * false with a reason and no record, while Read throws a JsonException from text and from a parsed
 * token alike. The theory draws its texts from the Unreadable table. The fact builds its own from
 * the board fixture, where a card gets an id and its secrets get a reference to it.
 */
using CardClient.Rules;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Rules.Hostile;

/// <summary>Texts no server of ours writes: every read fails as a refusal, never with another exception.</summary>
public sealed class HostileJsonReadTests : RulesTest
{
    public static TheoryData<string, string> Unreadable => new()
    {
        { "a null type name", """{"$type":null,"playerIndex":0}""" },
        { "an object as type name", """{"$type":{},"playerIndex":0}""" },
        { "an integer past 64 bits in a 32-bit member", """{"$type":"GameEventCardParams","actingCardId":99999999999999999999999}""" },
        { "a reference to an object of another class", """{"$id":"1","eventResult":{"$ref":"1"}}""" },
        { "an id alone", """{"$id":"1","playerIndex":0}""" },
        { "a reference to nothing", """{"eventResult":{"$ref":"9"}}""" },
        { "an id on a list", """{"ccgEventsLog":{"$id":"2","$values":[]}}""" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_hostile_text_is_refused_by_TryRead_with_a_reason_and_by_Read_with_a_JsonException(string what, string json)
    {
        // The row's description is the assertion message, so a failing row says which text got
        // through.
        Assert.False(JsonMapper.TryRead<GameEventParams>(json, out var record, out var reason), what);
        Assert.Null(record);
        Assert.False(string.IsNullOrEmpty(reason));
        Assert.ThrowsAny<JsonException>(() => JsonMapper.Read<GameEventParams>(json));
        Assert.ThrowsAny<JsonException>(() => JsonMapper.Read<GameEventParams>(JToken.Parse(json)));
    }

    [Fact]
    public void A_match_whose_card_lists_itself_among_its_secrets_by_reference_is_not_read()
    {
        var json = JObject.Parse(Fixture("match-board.json"));
        var colossar = (JObject)json.SelectToken("gameState.board.regions[1].slots[0].primaryCard")!;
        // A key set on a JObject that lacks it goes last, so the id stands after the secrets that
        // refer to it.
        colossar["$id"] = "7";
        ((JArray)colossar["secrets"]!).Add(new JObject { ["$ref"] = "7" });

        Assert.False(JsonMapper.TryRead<Game>(json.ToString(), out _, out var reason));
        Assert.Contains("Error reading object reference '7'", reason);
    }
}
