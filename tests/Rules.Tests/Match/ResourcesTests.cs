/*
 * Tests GameResources by itself, with no match or rules scope: each test builds one, makes one or
 * two calls and reads the fields back. The limits come from two places, the command cap from the
 * template passed in and the health maximum from the value given to Create.
 */
using CardClient.Rules;

namespace CardClient.Tests.Rules.Match;

/// <summary>Command points and health, on 8-bit values with the test template's cap of 5.</summary>
public class ResourcesTests
{
    /// <summary>
    /// Shared by the tests and only read: a turn adds 2 to the accumulation, up to 5.
    /// </summary>
    private static readonly GameTemplate Rules = new() { newTurnCommand = 2, maxCommandAccum = 5 };

    [Theory]
    [InlineData(0, 2)]
    [InlineData(2, 4)]
    [InlineData(4, 5)]
    [InlineData(5, 5)]
    public void A_turn_grows_the_accumulation_up_to_the_cap_and_refills_the_points_to_it(int accum, int after)
    {
        var resources = new GameResources { commandAccum = (sbyte)accum, commandUnits = 1 };

        // From 4 the sum would be 6 and is held at 5. The spendable points start at 1 and end
        // equal to the new accumulation, so they are set to it, not added to.
        resources.NewTurn(Rules);

        Assert.Equal((after, after), ((int)resources.commandAccum, (int)resources.commandUnits));
    }

    [Theory]
    [InlineData(4, 3, 5)]
    [InlineData(4, -7, 0)]
    [InlineData(2, 1, 3)]
    public void Command_points_added_stay_between_0_and_the_cap(int units, int points, int after)
    {
        var resources = new GameResources { commandUnits = (sbyte)units };

        // 4 + 3 is cut to 5, and 4 - 7 is raised to 0.
        resources.AddCommandPoints((sbyte)points, Rules);

        Assert.Equal(after, resources.commandUnits);
    }

    [Fact]
    public void A_deploy_spends_its_cost_and_a_negative_cost_gives_points_back()
    {
        var resources = new GameResources { commandUnits = 4 };

        resources.Deploy(3);
        Assert.Equal(1, resources.commandUnits);
        resources.Deploy(-2);
        Assert.Equal(3, resources.commandUnits);
    }

    [Theory]
    [InlineData(7, 2, 9, 2)]
    [InlineData(7, 5, 10, 3)]
    [InlineData(10, 1, 10, 0)]
    public void Healing_stops_at_the_maximum_and_answers_what_was_gained(int health, int heal, int after, int gained)
    {
        var resources = GameResources.Create(10);
        resources.health = (sbyte)health;

        // Healing 5 from 7 would reach 12, so health stops at 10 and the answer is 3, not 5.
        Assert.Equal(gained, resources.HealDamage((sbyte)heal));
        Assert.Equal(after, resources.health);
    }

    [Fact]
    public void New_resources_have_full_health_no_command_points_and_a_first_draw_damage_of_1()
    {
        var resources = GameResources.Create(10);

        Assert.Equal((10, 10, 1, 0, 0), ((int)resources.health, (int)resources.maxHealth, (int)resources.drawDamage,
            (int)resources.commandAccum, (int)resources.commandUnits));
    }
}
