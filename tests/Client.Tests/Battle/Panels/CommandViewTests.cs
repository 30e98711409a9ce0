/*
 * Checks the command point display: a row of pips, a number and a label for next turn's bonus. The
 * constructor builds these nodes by hand and starts a match with the hands kept, so Refresh has
 * player resources to read. Each test then makes its own view over the shared nodes and either
 * sets values directly or changes the match state and lets the view read it.
 */
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Rules;
using CardClient.Tests.Battle.Dialogs;

namespace CardClient.Tests.Battle.Panels;

public sealed class CommandViewTests : DialogTest
{
    private readonly Node _screenNode;
    private readonly Node _pip;
    private readonly Node _number;
    private readonly Node _bonus;
    private readonly Material _command;

    public CommandViewTests()
    {
        _screenNode = Scene.CreateNode("Screen");
        var row = new Node("Pips");
        row.SetParent(_screenNode);
        _pip = new Node("Pip");
        _pip.SetParent(row);
        _pip.AddComponent<MeshFilter>().Primitive = PrimitiveMesh.Quad;
        _command = new Material(BuiltInShaders.Unlit, "PipCommand");
        _command.SetColor("_Color", new CardClient.Engine.Color(0.2f, 0.6f, 1f, 1f));
        // The order matters: the command material must sit at index 1, the slot that Spent
        // compares and that the view swaps, while the rim stays at index 0.
        _pip.AddComponent<MeshRenderer>().SharedMaterials.AddRange(new[] { new Material(BuiltInShaders.Unlit, "Rim"), _command });
        _number = new Node("Number");
        _number.SetParent(_screenNode);
        _number.AddComponent<CardClient.Engine.UI.Label>();
        _bonus = new Node(CommandView.NAME_LOCALBONUS);
        _bonus.SetParent(_screenNode);
        _bonus.AddComponent<CardClient.Engine.UI.Label>();
        StartMatch();
        KeepHands();
    }

    private CommandView Local() => new(Screen, true, new CommandNodes(_number, _screenNode, _pip, 0.3f));

    /// <summary>
    /// Compares by reference, so a pip counts as spent only when it carries the view's own spent
    /// material, not one of equal colour.
    /// </summary>
    private static bool Spent(CommandView view, Node pip) => ReferenceEquals(pip.GetComponent<Renderer>()!.SharedMaterials[1], view.SpentMaterial);

    /// <summary>
    /// With 3 of 5, five pips show and those at index 3 and 4 are spent. With 7 of 5 the value is
    /// the larger, so seven show and none is spent. 12 needs one pip more than the eleven made at
    /// the start.
    /// </summary>
    public static TheoryData<int, int, int, int[]> Values => new()
    {
        // value, maximum, pips shown, the spent ones
        { 3, 5, 5, new[] { 3, 4 } },
        { 7, 5, 7, Array.Empty<int>() },
        { 12, 12, 12, Array.Empty<int>() },
        { 0, 0, 0, Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void The_local_view_shows_one_pip_per_point_of_the_larger_of_value_and_maximum_and_dims_the_spent_ones(int value, int max, int shown, int[] spent)
    {
        var view = Local();
        Assert.Equal(11, view.Pips.Count);

        view.SetValue(value, max);

        // Comparing indices rather than a count also proves that the active pips are the first
        // ones, without gaps.
        Assert.Equal(Enumerable.Range(0, shown), view.Pips.Select((p, i) => (p, i)).Where(x => x.p.ActiveSelf).Select(x => x.i));
        Assert.Equal(spent, view.Pips.Select((p, i) => (p, i)).Where(x => x.p.ActiveSelf && Spent(view, x.p)).Select(x => x.i));
        Assert.Equal(value.ToString(), CardClient.Battle.TextNodes.Get(_number));
        // The row grows to 12 when needed but does not shrink below 11; unused pips are only
        // inactive.
        Assert.Equal(Math.Max(11, max), view.Pips.Count);
        Assert.Equal("Command Pip 10", view.Pips[10].Name);
        if (max == 12)
            Assert.Equal("Command Pip 11", view.Pips[11].Name);
    }

    [Fact]
    public void The_spent_material_is_the_command_colour_at_half_strength_in_every_channel()
    {
        var view = Local();
        Assert.Same(_command, view.ActiveMaterial);
        // The alpha is halved along with the colour: (0.2, 0.6, 1, 1) becomes (0.1, 0.3, 0.5,
        // 0.5).
        Assert.Equal(new CardClient.Engine.Color(0.1f, 0.3f, 0.5f, 0.5f), view.SpentMaterial!.GetColor("_Color"));
    }

    [Fact]
    public void The_next_turns_bonus_adds_up_within_a_turn_and_starts_again_with_the_players_next_turn()
    {
        var view = Local();
        Assert.False(_bonus.ActiveSelf);
        // Seat 1 is the opponent here, so the first StartTurn below must leave the bonus standing
        // and only the one for seat 0 clears it.
        State.playerTurn = 1;
        view.AddFutureValue(1);
        view.AddFutureValue(1);
        Assert.Equal("+2 NEXT TURN", CardClient.Battle.TextNodes.Get(_bonus));
        Assert.True(_bonus.ActiveSelf);

        view.StartTurn();
        Assert.True(_bonus.ActiveSelf, "the opponent's turn does not pay the bonus");
        State.playerTurn = 0;
        view.StartTurn();
        Assert.False(_bonus.ActiveSelf);

        view.AddFutureValue(1);
        Assert.Equal("+1 NEXT TURN", CardClient.Battle.TextNodes.Get(_bonus));
        // 1 - 1 leaves a bonus of zero, which hides the label instead of showing "+0".
        view.AddFutureValue(-1);
        Assert.False(_bonus.ActiveSelf);
    }

    [Fact]
    public void Refresh_shows_the_players_command_points_and_their_maximum()
    {
        var local = Local();
        // The remote view gets no pip node, so it shows its points by number alone and its pip
        // list stays empty.
        var remote = new CommandView(Screen, false, new CommandNodes(_number, _screenNode));
        State.players[0].resources.commandUnits = 2;
        State.players[0].resources.commandAccum = 4;
        State.players[1].resources.commandUnits = 3;

        local.Refresh();
        Assert.Equal((2, 4), (local.CurrentValue, local.CurrentMax));
        Assert.True(Screen.HandHighlightRefreshes > 0);
        remote.Refresh();
        Assert.Equal(3, remote.CurrentValue);
        Assert.Empty(remote.Pips);
    }
}
