using CardClient.Rules;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// A seeded player that picks among the legal actions the match lists for the seat on turn: past the
/// turn's last action, one time in ten, or with nothing else to do it runs the end-of-turn step and then
/// ends the turn; otherwise it draws an action by weight, attacks on the commander most, then attacks,
/// activations, deploys, disembarks and moves into the Vanmark row, secrets, other moves and burn cards.
/// </summary>
internal sealed class RandomPlayer
{
    public const int MaxActionsPerTurn = 12;

    private readonly Random _choices;
    private readonly List<MatchAction> _legal = new();

    public RandomPlayer(int seed) => _choices = new Random(seed);

    /// <summary>What the match listed at the last <see cref="Next"/>.</summary>
    public IReadOnlyList<MatchAction> Legal => _legal;

    /// <summary>The seat's next action (the caller is in the match's rules scope); <paramref name="acted"/> counts the turn's actions so far.</summary>
    public MatchAction Next(CCG match, int seat, int acted, bool remote = true)
    {
        match.GetLegalActions(seat, remote, _legal);
        var total = _legal.Sum(a => Weight(match, a));
        if (total == 0 || acted >= MaxActionsPerTurn || _choices.Next(10) == 0)
            return _legal.First(a => a.Kind is MatchActionKind.EndTurnTraits or MatchActionKind.EndTurn);
        var roll = _choices.Next(total);
        foreach (var action in _legal)
        {
            if ((roll -= Weight(match, action)) < 0)
                return action;
        }
        throw new InvalidOperationException("no action picked");
    }

    public static int Weight(CCG match, MatchAction action) => action.Kind switch
    {
        MatchActionKind.Attack => action.TargetId == match.players[action.TargetOwner].commander?.primaryCard?.instanceId ? 60 : 10,
        MatchActionKind.Activate => 6,
        MatchActionKind.Deploy => match.players[action.PlayerIndex].FindCard(action.CardId)?.GetTemplate()?.type switch
        {
            CardType.BurnCard => 1,
            CardType.Secret => 3,
            _ => 5,
        },
        MatchActionKind.Disembark => 4,
        MatchActionKind.Move => action.Region == RegionEnum.Control ? 4 : 1,
        _ => 0,
    };
}
