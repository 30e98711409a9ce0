/*
 * Builds a finished three-slot stage from a small template and checks what ResultInfo.Gather reads
 * out of it. StageWith installs the template, looks the stage up and fills its slot infos from a
 * letter code, optionally with two reward names per slot; the tests then compare stars, success,
 * currency counters and card rewards. The installed template has to be in place before the stage
 * is looked up, because the stage and its rewards are found by name in it. Currency labels are
 * checked separately, without a stage.
 */
using CardClient.PvE;
using CardClient.Rules;
using CardClient.Tests.Support;
using static CardClient.Tests.PvE.PvEFixture;

namespace CardClient.Tests.PvE.Screens;

/// <summary>What the result sequence gathers of a finished stage: the outcome, its stars, the currencies and the card rewards.</summary>
public sealed class ResultInfoTests : ClientTest
{
    /// <summary>
    /// ReqSlot, Bonus1 and Bonus2 are all set, so the stage has the three slots that a three-letter
    /// code fills. The reward rows name cards through DT_NameMap, so a reward such as Pilot ends as
    /// template id 203.
    /// </summary>
    private static string StageTemplate() => Template(
        ("DT_MissionStage", new[]
        {
            Row("Velmora-Harrowan-7-A", ("MissionID:I", "7"), ("Region:S", "Velmora"), ("Faction:S", "Harrowan"), ("Type:S", "Progression"),
                ("Duration:I", "600"), ("SuccessChance:F", "0.6"), ("ReqSlot:S", "Plain"), ("Bonus1:S", "Plain"), ("Bonus2:S", "Plain")),
        }),
        ("DT_Slots", new[] { Row("Plain") }),
        ("DT_Rewards", new[]
        {
            Row("Coins", ("Element:S", "Card:Credits"), ("Qty:I", "2")),
            Row("Coin", ("Element:S", "Card:Credits"), ("Qty:I", "1")),
            Row("Boost", ("Element:S", "Card:Boost"), ("Qty:I", "1")),
            Row("Pilot", ("Element:S", "Card:Pilot"), ("Qty:I", "1")),
        }),
        ("DT_NameMap", new[] { Row("Credits", ("TemplateId:I", "600")), Row("Boost", ("TemplateId:I", "601")), Row("Pilot", ("TemplateId:I", "203")) }));

    // The slot outcomes by slot (S success, F failure, E empty, - no info): stars and success.
    public static TheoryData<string, int, bool> Outcomes => new()
    {
        { "SEE", 1, true },
        { "SSS", 3, true },
        { "SSF", 2, true },
        { "S--", 1, true },
        { "FSS", 0, false },
        { "---", 0, false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_success_earns_three_stars_less_one_per_slot_without_success_and_a_failure_none(string slots, int stars, bool success)
    {
        var stage = StageWith(slots);

        var info = ResultInfo.Gather(stage);

        Assert.Equal(success, info.MissionSuccess);
        Assert.Equal(stars, info.NumberOfStars);
        // Only slots with a success or failure are gathered: "SEE" gives one entry and "---" none,
        // though both codes are three letters long.
        Assert.Equal(slots.Count(c => c is 'S' or 'F'), info.Slots.Count);
    }

    [Fact]
    public void Resource_rewards_add_up_in_their_counters_by_the_amount_granted_and_other_cards_are_card_rewards()
    {
        var stage = StageWith("SSE", ("Coins", "Pilot"), ("Coin", "Boost"));

        var info = ResultInfo.Gather(stage);

        // Coins grants two Credits cards and Coin one, in different slots, so the counter holds
        // three times 250, which is 750.
        Assert.Equal(3 * 250, info.Credits);
        Assert.Equal(100, info.PlayerXP);
        Assert.Equal(0, info.Tokens);
        // Credits and player XP are above zero and tokens are not, hence two currencies. The Boost
        // card went into the XP counter, which leaves Pilot as the only card reward.
        Assert.Equal(2, info.NumberOfCurrencies);
        Assert.Equal(new[] { 203 }, info.CardRewards.Select(c => c.templateId));
    }

    public static TheoryData<ResultInfo.eCurrencyType, int, string> Labels => new()
    {
        { ResultInfo.eCurrencyType.Token, 1, "1 Token" },
        { ResultInfo.eCurrencyType.Token, 12, "12 Tokens" },
        { ResultInfo.eCurrencyType.Credit, 1, "1 Credit" },
        { ResultInfo.eCurrencyType.Credit, 750, "750 Credits" },
        { ResultInfo.eCurrencyType.Supply, 5, "5 Supply" },
        { ResultInfo.eCurrencyType.Reputation, 40, "40 Reputation" },
        { ResultInfo.eCurrencyType.Xp, 100, "100" },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void A_counter_names_tokens_and_credits_by_their_number_supply_and_reputation_by_name_and_shows_xp_alone(ResultInfo.eCurrencyType type, int amount, string label) =>
        Assert.Equal(label, ResultInfo.CurrencyLabel(type, amount));

    private static MissionStage StageWith(string slots, params (string, string)[] rewards)
    {
        Install(StageTemplate());
        var stage = Stage("Velmora-Harrowan-7-A");
        for (var i = 0; i < slots.Length; i++)
        {
            // A dash leaves the stage's slot info untouched, whereas E stores a fresh
            // DynamicSlotInfo on which Set was not called.
            if (slots[i] == '-')
                continue;
            var info = new DynamicSlotInfo();
            // Slots beyond the given reward pairs get an empty array, so a test may pass fewer
            // pairs than slots, or none.
            var names = i < rewards.Length ? new[] { rewards[i].Item1, rewards[i].Item2 } : Array.Empty<string>();
            if (slots[i] != 'E')
                info.Set(201, 10 + i, slots[i] == 'S' ? eMissionSlotState.Success : eMissionSlotState.Fail, ePvECardState.None, names);
            stage.SlotInfo[i] = info;
        }
        return stage;
    }
}
