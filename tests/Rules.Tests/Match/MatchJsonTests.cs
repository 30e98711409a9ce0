/*
 * Sends fixture matches through reading, Init and writing, and compares the result with the
 * fixture as JSON trees. A second test blanks one seat and one region and checks that Init fills
 * the gaps and reports them. Diff walks two unequal trees down to the first difference, so a
 * failure names a path and not two whole documents.
 */
using CardClient.Rules;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Rules.Match;

/// <summary>Matches as the server sends them: read as Game JSON, rebuilt against the rule set, and written back.</summary>
public class MatchJsonTests : RulesTest
{
    public static TheoryData<string> Fixtures => new() { "match-opening.json", "match-board.json", "match-combat.json" };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void A_fixture_rebuilt_against_the_rule_set_is_written_back_unchanged(string fixture)
    {
        var play = MatchScript.Load(fixture);

        var written = JToken.Parse(JsonMapper.WriteWithTypeNames(play.Game));

        // Trees are compared, not text: spacing and the order of properties do not matter, but the
        // order of array entries does.
        var expected = JToken.Parse(Fixture(fixture));
        Assert.True(JToken.DeepEquals(expected, written), Diff(expected, written));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_match_whose_seat_or_region_arrives_empty_loads_with_an_empty_one_in_its_place()
    {
        var json = JObject.Parse(Fixture("match-board.json"));
        json.SelectToken("gameState.board.regions[2]")!.Replace(JValue.CreateNull());
        json.SelectToken("gameState.players[1]")!.Replace(JValue.CreateNull());

        var game = JsonMapper.Read<Game>(json.ToString())!;
        // Init has to come before the checks: it puts the empty seat and region in place and
        // reports both.
        game.Init(LoadRuleset());

        Assert.Equal(RegionEnum.Control, game.gameState!.board.regions[2].regionLocation);
        Assert.Empty(game.gameState.players[1].hand.cards);
        Assert.Contains("Match match-f1 has no data for seat 1", Errors);
        Assert.Contains("Match match-f1 has no data for region 2", Errors);
    }

    /// <summary>The first path at which two documents differ, for a readable failure.</summary>
    internal static string Diff(JToken expected, JToken actual)
    {
        // Values of different JSON types differ even if they look alike, such as 1 and 1.0. This
        // check also makes the casts below valid.
        if (expected.Type != actual.Type)
            return $"{expected.Path}: expected {expected.Type} {expected}, got {actual.Type} {actual}";
        switch (expected)
        {
            case JObject e:
                var a = (JObject)actual;
                foreach (var p in e.Properties())
                {
                    // Null here means that the property is absent; one present with a JSON null is
                    // a token and goes on to the comparison.
                    if (a[p.Name] is not { } other)
                        return $"{p.Path}: missing";
                    if (!JToken.DeepEquals(p.Value, other))
                        return Diff(p.Value, other);
                }
                // Reached only when the expected properties all match, so what still differs can
                // only be an additional property.
                var extra = a.Properties().FirstOrDefault(p => e[p.Name] is null);
                return extra is null ? "equal" : $"{extra.Path}: not expected";
            case JArray e:
                var arr = (JArray)actual;
                // Unequal lengths are reported at once, which also keeps the index below within
                // both arrays.
                if (e.Count != arr.Count)
                    return $"{e.Path}: expected {e.Count} entries, got {arr.Count}";
                for (var i = 0; i < e.Count; i++)
                {
                    if (!JToken.DeepEquals(e[i], arr[i]))
                        return Diff(e[i], arr[i]);
                }
                return "equal";
            default:
                return $"{expected.Path}: expected {expected}, got {actual}";
        }
    }
}
