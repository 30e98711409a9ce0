/*
 * Checks how rewards, reward sets, effect texts and synergies are read out of a mission template.
 * Tests that need rows pass RewardTemplate to Install, which puts the parsed template in a static
 * field and sets a rule set if none is current. After that, Reward, RewardSet and
 * SynergyDefinition are given only a row name, so Install has to run before any of them is made.
 * The effect test installs nothing, because its input is the text itself.
 */
using CardClient.PvE;
using CardClient.Rules;
using CardClient.Tests.Support;
using static CardClient.Tests.PvE.PvEFixture;

namespace CardClient.Tests.PvE;

public sealed class RewardTests : ClientTest
{
    /// <summary>
    /// Crate3 skips Reward2, so a gap between entries must not end the list. Loop names itself and
    /// Ring reaches Loop from outside, which covers both ways into a cycle. Junk has an unknown
    /// element and Nothing has no element at all, and the two are expected to read differently.
    /// </summary>
    private static string RewardTemplate() => Template(
        ("DT_Rewards", new[]
        {
            Row("Coins", ("Element:S", "Card:Credits"), ("Qty:I", "2")),
            Row("Pilot", ("Element:S", "Card:Pilot"), ("Qty:I", "1")),
            Row("Crate", ("Element:S", "RewardSet:Crate3"), ("Qty:I", "1")),
            Row("Lucky", ("Element:S", "RewardSet:PickOne"), ("Qty:I", "1")),
            Row("Junk", ("Element:S", "Trinket"), ("Qty:I", "1")),
            Row("Heal", ("Element:S", "Heal"), ("Qty:I", "0")),
            Row("Nothing", ("Qty:I", "3")),
            Row("Loop", ("Element:S", "RewardSet:Loop"), ("Qty:I", "1")),
        }),
        ("DT_RewardSets", new[]
        {
            Row("Crate3", ("Type:S", "All"), ("Reward1:X", "Coins"), ("Reward3:X", "Pilot")),
            Row("PickOne", ("Type:S", "Pick"), ("Reward1:X", "Coins")),
            Row("Outer", ("Reward1:X", "Crate"), ("Reward2:X", "Lucky"), ("Reward3:X", "Heal")),
            Row("Loop", ("Reward1:X", "Coins"), ("Reward2:X", "Loop")),
            Row("Ring", ("Reward1:X", "Loop"), ("Reward2:X", "Pilot")),
        }),
        ("DT_NameMap", new[] { Row("Credits", ("TemplateId:I", "600")), Row("Pilot", ("TemplateId:I", "203")) }),
        ("DT_Synergies", new[]
        {
            Row("AllHarrowan", ("Grouping:S", "All"), ("Reward:X", "Crate3"), ("Effect:S", "Multiplier-1.5")),
            Row("OneHarrowan", ("Grouping:S", "One")),
        }),
        ("DT_Conditionals", new[]
        {
            Row("c1", ("RefId:S", "CardReq"), ("NameId:X", "AllHarrowan"), ("Attribute:S", "IsName"), ("Comparison:S", "Pilot")),
            Row("c2", ("RefId:S", "CardReq"), ("NameId:X", "OneHarrowan"), ("Attribute:S", "IsName"), ("Comparison:S", "Pilot")),
        }));

    /// <summary>
    /// Columns are row name, type, subtype, validity and card template id. Coins goes from
    /// "Card:Credits" through the name map to 600. An unknown element gives Null, while a missing
    /// element or a missing row keeps the type Card with an empty subtype and is invalid. Heal is
    /// valid even with a quantity of 0.
    /// </summary>
    public static TheoryData<string, eRewardType, string, bool, int> Elements => new()
    {
        { "Coins", eRewardType.Card, "Credits", true, 600 },
        { "Crate", eRewardType.RewardSet, "Crate3", true, 0 },
        { "Junk", eRewardType.Null, "", false, 0 },
        { "Heal", eRewardType.Heal, "", true, 0 },
        { "Nothing", eRewardType.Card, "", false, 0 },
        { "NoSuchRow", eRewardType.Card, "", false, 0 },
    };

    [Theory]
    [MemberData(nameof(Elements))]
    public void A_rewards_element_gives_its_type_and_subtype(string name, eRewardType type, string subtype, bool valid, int templateId)
    {
        Install(RewardTemplate());
        var reward = Reward.Create(name);

        Assert.Equal((type, subtype, valid, templateId), (reward.RewardType, reward.RewardSubtype, reward.IsValid, reward.CardTemplateId));
    }

    /// <summary>
    /// Outer traces the rules: Crate opens Crate3 into Coins and Pilot, Lucky adds nothing because
    /// PickOne is of type Pick, and Heal stays as a plain reward. An unknown set name gives an
    /// empty list, not an exception.
    /// </summary>
    [Theory]
    [InlineData("Crate3", new[] { "Coins", "Pilot" })]
    [InlineData("PickOne", new string[0])]
    [InlineData("Outer", new[] { "Coins", "Pilot", "Heal" })]
    [InlineData("Loop", new[] { "Coins" })]
    [InlineData("Ring", new[] { "Coins", "Pilot" })]
    [InlineData("Missing", new string[0])]
    public void A_sets_list_expands_nested_sets_in_entry_order_once_each(string set, string[] rewards)
    {
        Install(RewardTemplate());

        Assert.Equal(rewards, new RewardSet(set).GetRewardList().Select(r => r.Name));
        // Checked in both directions: the log line must appear for Loop and for Ring, which
        // reaches it, and must be absent for the other sets.
        Assert.Equal(set is "Loop" or "Ring", Logs.Lines.Any(l => l.Message == "Reward set Loop lists itself; it is expanded once"));
    }

    [Fact]
    public void A_card_reward_shows_as_a_full_card_of_its_template_and_a_resource_card_shows_its_amount()
    {
        Install(RewardTemplate());

        var pilot = Reward.Create("Pilot").GetCard();
        var coins = Reward.Create("Coins").GetCard();

        Assert.Equal((203, CardType.Pilot), (pilot!.templateId, pilot.GetTemplate()!.type));
        // The amount expected on the resource card is 250, although the Coins row has a quantity
        // of 2, so resourceValue is not that quantity.
        Assert.Equal((250, ResourceCardTemplate.ResourceType.Credit), (((ResourceCard)coins!).resourceValue, ((ResourceCard)coins).resourceType));
        Assert.False(Reward.Create("Coins").IsProfileXP);
        Assert.Null(Reward.Create("Junk").GetCard());
    }

    /// <summary>
    /// The kind stands before the hyphen and the value after it; without a number the value is 0.
    /// An unknown kind gives no effect at all, even when the text is the name of a real .NET type.
    /// </summary>
    [Theory]
    [InlineData("Multiplier-1.5", "Multiplier", 1.5f)]
    [InlineData("Multiplier", "Multiplier", 0f)]
    [InlineData("Casualty-0.25", "Casualty", 0.25f)]
    [InlineData("Bogus-2", null, 0f)]
    [InlineData("System.IO.File-1", null, 0f)]
    [InlineData("", null, 0f)]
    public void An_effect_text_names_its_kind_from_the_fixed_table(string text, string? kind, float value)
    {
        var effect = MissionEffect.Create(text);

        // The null-conditional makes a missing effect compare as null, so this one line covers
        // both the known and the refused texts.
        Assert.Equal(kind, effect?.EffectType.ToString());
        if (effect is not null)
            Assert.Equal((text, value, kind), (effect.Name, effect.Value, effect.Type.ToString()));
    }

    /// <summary>
    /// An id of 0 stands for an empty slot. Both synergies ask for Pilot, which the name map gives
    /// as 203. Under All, 203 with 200 fails but 203 with an empty slot passes, so empty slots do
    /// not count against it. Under One, a single 203 in a bonus slot is enough.
    /// </summary>
    [Theory]
    [InlineData("AllHarrowan", 203, 0, 200, false)]
    [InlineData("AllHarrowan", 203, 0, 203, true)]
    [InlineData("OneHarrowan", 200, 0, 203, true)]
    [InlineData("OneHarrowan", 200, 200, 0, false)]
    public void A_synergy_is_met_by_one_or_by_every_card_that_went(string synergy, int required, int bonus1, int bonus2, bool met)
    {
        Install(RewardTemplate());
        Card? Make(int id, int instance) => id == 0 ? null : Card(id, instance);

        var definition = new SynergyDefinition(synergy);

        Assert.Equal(met, SynergyManager.CheckSynergy(definition, Make(required, 1), Make(bonus1, 2), Make(bonus2, 3)));
        // Without a required card the synergy is not met, even with two matching bonus cards.
        Assert.False(SynergyManager.CheckSynergy(definition, null, Make(203, 2), Make(203, 3)));
        Assert.Equal(synergy == "AllHarrowan" ? "Crate3" : "", definition.RewardSet);
    }
}
