/*
 * Pins down how JsonMapper maps records to JSON and back: which members are written, what keeps
 * its default on reading, and how type names choose a class. Most tests write or read a small
 * record and inspect the result, while the type-position test sends whole match fixtures through a
 * round trip. The refusal tests separate two outcomes: a refused type name drops that record with
 * a logged error and lets the rest load, whereas unreadable text makes TryRead answer false with a
 * reason.
 */
using CardClient.Rules;
using CardClient.Shell;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Rules;

public class JsonMapperTests : RulesTest
{
    [Fact]
    public void Enumerations_are_written_by_name_and_read_back_from_names()
    {
        var evt = new GameEventRegionTarget { gameEvent = GameEvent.Move, area = TargetableArea.CurrentRegion, target = RegionEnum.Control };

        var json = JObject.Parse(JsonMapper.Write(evt));

        Assert.Equal("Move", (string?)json["gameEvent"]);
        Assert.Equal("CurrentRegion", (string?)json["area"]);
        Assert.Equal("Control", (string?)json["target"]);
        var back = JsonMapper.Read<GameEventRegionTarget>(json.ToString())!;
        Assert.Equal(GameEvent.Move, back.gameEvent);
        Assert.Equal(RegionEnum.Control, back.target);
    }

    [Fact]
    public void Null_members_are_left_out_when_writing()
    {
        var json = JObject.Parse(JsonMapper.Write(new GameEventParams { gameEvent = GameEvent.Surrender }));

        Assert.False(json.ContainsKey("eventResult"));
        Assert.False(json.ContainsKey("ccgEventsLog"));
        // The index was never set, yet it is written: only nulls are left out, not other defaults.
        Assert.Equal(-1, (int)json["playerIndex"]!);
    }

    [Fact]
    public void Only_public_fields_travel_never_properties_or_protected_state()
    {
        var ruleset = LoadRuleset();
        var card = ruleset.cardsRuleset!.GetCardTemplate(210, 1)!.GenerateCard(ruleset.cardsRuleset)!;
        card.Setup();

        var cardJson = JObject.Parse(JsonMapper.Write(card));
        var ranksJson = JObject.Parse(JsonMapper.Write(ruleset.pilotXpRanksRuleset));

        // Compares the full list in order, so adding, renaming or reordering a written field of
        // the card fails here.
        Assert.Equal(
            new[] { "instanceId", "templateId", "bundle", "activeData", "xp", "rank", "secrets", "pilotEmbarked" },
            cardJson.Properties().Select(p => p.Name));
        Assert.Equal(new[] { "XPRanks" }, ranksJson.Properties().Select(p => p.Name));
    }

    /// <summary>
    /// Each row names a field whose constructor value differs from the type's zero, so a reader
    /// that reset missing members would be caught. The last row sends an explicit null to a number,
    /// which must also leave the 1 in place.
    /// </summary>
    [Theory]
    [InlineData("{}", typeof(Card), "rank", 1)]
    [InlineData("{}", typeof(GameEventParams), "playerIndex", -1)]
    [InlineData("{\"type\":\"Pilot\"}", typeof(TraitTargeting), "area", (int)TargetableArea.AnyAreas)]
    [InlineData("{}", typeof(CardSetEntry), "maxRelease", 9999)]
    [InlineData("{\"cardRank\":null}", typeof(GameEventCheat_GiveCardAndCmdPtsResult), "cardRank", 1)]
    public void A_missing_or_null_key_keeps_the_value_the_constructor_gave(string json, Type type, string field, int expected)
    {
        var record = JsonMapper.Read(json, type)!;

        // Reads the public field by name; enum values pass through Convert.ToInt32 as well, which
        // is why the area row casts its expected value to int.
        var value = type.GetField(field)!.GetValue(record)!;
        Assert.Equal(expected, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_list_the_constructor_made_is_replaced_by_the_one_read_not_merged()
    {
        // ListHolder starts with a 7, so merging would give 7, 1, 2 here. The second read shows
        // that no list is carried over between reads.
        var first = JsonMapper.Read<ListHolder>("{\"values\":[1,2]}")!;
        var second = JsonMapper.Read<ListHolder>("{\"values\":[3]}")!;

        Assert.Equal(new[] { 1, 2 }, first.values);
        Assert.Equal(new[] { 3 }, second.values);
        Assert.NotSame(first.values, second.values);
    }

    [Fact]
    public void Dictionaries_keep_the_order_of_the_JSON_object_when_read_and_written()
    {
        // The keys 30, 4, 17 are sorted neither as numbers nor as text, so a container that sorts
        // its keys would fail.
        var sets = JsonMapper.Read<CardSets>("{\"sets\":{\"30\":{\"setId\":30},\"4\":{\"setId\":4},\"17\":{\"setId\":17}}}")!;

        Assert.Equal(new[] { "30", "4", "17" }, sets.sets!.Keys);
        Assert.Equal(new[] { "30", "4", "17" }, ((JObject)JObject.Parse(JsonMapper.Write(sets))["sets"]!).Properties().Select(p => p.Name));
    }

    [Fact]
    public void A_type_member_is_honoured_wherever_it_stands_in_the_object()
    {
        // The type name follows two other members, so the mapper has to find it before it settles
        // on the class, and those earlier members must still be filled in.
        var read = JsonMapper.Read<GameEventParams>("{\"playerIndex\":1,\"gameEvent\":\"Message\",\"$type\":\"GameEventMessageParams\",\"messageId\":3}");

        var message = Assert.IsType<GameEventMessageParams>(read);
        Assert.Equal(3, message.messageId);
        Assert.Equal(1, message.playerIndex);
    }

    [Theory]
    [InlineData("match-board.json")]
    [InlineData("match-opening.json")]
    public void A_match_reads_the_same_whether_its_type_members_open_their_objects_or_close_them(string fixture)
    {
        // The baseline is the mapper's own output rather than the fixture text, so the final
        // comparison is not upset by differences in layout or member order.
        var written = JsonMapper.WriteWithTypeNames(JsonMapper.Read<Game>(RulesTestFiles.Read(fixture)));
        var moved = JObject.Parse(written);
        // ToList finishes the walk first, because moving properties while the tree is being
        // enumerated would disturb it.
        foreach (var record in moved.DescendantsAndSelf().OfType<JObject>().Where(o => o["$type"] is not null).ToList())
        {
            var type = record.Property("$type")!;
            // Removed before it is added again, since a JObject refuses two properties of one
            // name; Add then puts it last.
            type.Remove();
            record.Add(type);
        }

        // Shows that the type name opened the root before the move, so the reordered text really
        // differs from the baseline.
        Assert.StartsWith("{\"$type\":\"Game\"", written);
        Assert.Equal(written, JsonMapper.WriteWithTypeNames(JsonMapper.Read<Game>(moved.ToString(Newtonsoft.Json.Formatting.None))));
        Assert.Contains("\"$type\":\"UnitCard\"", written);
    }

    [Fact]
    public void A_plain_write_carries_no_type_member_and_a_typed_write_names_the_root_and_every_subclass_member()
    {
        var evt = new GameEventRegionTarget
        {
            playerIndex = 0,
            gameEvent = GameEvent.Deploy,
            eventResult = new DiscardEventResult(),
            ccgEventsLog = new List<CCGEventData> { new TurnChangeCCGEvent(CCGEventType.NewTurn, 1) },
        };

        var plain = JsonMapper.Write(evt);
        var typed = JObject.Parse(JsonMapper.WriteWithTypeNames(evt));

        Assert.DoesNotContain("$type", plain, StringComparison.Ordinal);
        Assert.Equal("GameEventRegionTarget", (string?)typed["$type"]);
        Assert.Equal("DiscardEventResult", (string?)typed["eventResult"]!["$type"]);
        Assert.Equal("TurnChangeCCGEvent", (string?)typed["ccgEventsLog"]![0]!["$type"]);
    }

    /// <summary>
    /// The third name belongs to a class that the same text uses successfully as plain
    /// "ApplyDamage"; qualified with namespace and assembly it is refused.
    /// </summary>
    [Theory]
    [InlineData("Bogus")]
    [InlineData("System.IO.FileInfo, System.IO.FileSystem")]
    [InlineData("CardClient.Rules.ApplyDamage, CardClient.Rules")]
    [InlineData("UnitTemplate")]
    public void A_record_whose_type_is_refused_is_logged_and_left_out_and_the_rest_loads(string typeName)
    {
        var json = "[{\"$type\":\"ApplyHeal\",\"heal\":4},{\"$type\":\"" + typeName + "\",\"heal\":9},{\"$type\":\"ApplyDamage\",\"damage\":2}]";

        var effects = JsonMapper.Read<List<BaseTraitEffect>>(json)!;

        Assert.Collection(effects,
            e => Assert.Equal(4, Assert.IsType<ApplyHeal>(e).heal),
            e => Assert.Equal(2, Assert.IsType<ApplyDamage>(e).damage));
        // The logged index is the position in the JSON, where the refused record was second. In
        // the resulting list that place is taken by the damage effect.
        Assert.Contains("[1]", Assert.Single(Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_type_on_a_member_leaves_that_member_at_its_default()
    {
        // The refused object sits between two plain members, so reading xp as 7 proves the mapper
        // skips the whole object and carries on behind it.
        var card = JsonMapper.Read<Card>("{\"instanceId\":5,\"activeData\":{\"$type\":\"System.Object, System.Private.CoreLib\",\"owner\":1},\"xp\":7}")!;

        Assert.Null(card.activeData);
        Assert.Equal(5, card.instanceId);
        Assert.Equal(7, card.xp);
        Assert.True(Logs.Has(LogLevel.Error, "JSON record left out at 'activeData'"));
    }

    [Fact]
    public void A_document_whose_root_type_is_refused_reads_as_nothing()
    {
        // With the root refused there is nothing left to return, so Read answers null and logs one
        // error instead of throwing.
        Assert.Null(JsonMapper.Read<GameEventParams>("{\"$type\":\"System.Diagnostics.Process, System\",\"playerIndex\":0}"));
        Assert.Single(Errors);
    }

    /// <summary>
    /// The rows are a number playerIndex cannot hold, an unknown enum name, a text that breaks off,
    /// and a literal null, which is valid JSON but holds no record.
    /// </summary>
    [Theory]
    [InlineData("{\"playerIndex\":300}")]
    [InlineData("{\"gameEvent\":\"Fly\"}")]
    [InlineData("{\"playerIndex\":")]
    [InlineData("null")]
    public void Text_that_is_not_a_readable_record_answers_false_with_the_reason(string json)
    {
        Assert.False(JsonMapper.TryRead<GameEventParams>(json, out var value, out var error));
        Assert.Null(value);
        Assert.False(string.IsNullOrEmpty(error));
    }

    public sealed class ListHolder
    {
        public List<int> values = new() { 7 };
    }
}
