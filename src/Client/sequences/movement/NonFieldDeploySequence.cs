using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;

namespace CardClient.Sequences;

/// <summary>
/// A card played that does not stay on the board (a burn card): the opponent's is shown first, then the
/// piece burns out. A card whose command change comes with a trigger shows the points its side gains at
/// its next turn.
/// </summary>
public class NonFieldDeploySequence : DeploySequence
{
    public NonFieldDeploySequence(CardTransitionCCGEvent record)
        : base(record, isFieldDeploy: false)
    {
    }

    public override void Deploy()
    {
        base.Deploy();
        var points = FutureCommandPoints(Target?.Card);
        if (points is { } future)
            UI?.AddFutureCommandValue(IsLocal, future);
        TokenPool.Instance?.DissolveToken(Target?.Token);
        DeployComplete();
    }

    /// <summary>The points of the card's command change when the card also has a trigger; none otherwise.</summary>
    public static int? FutureCommandPoints(Card? card)
    {
        using var scope = CurrentMatch.Enter();
        if (CardUtility.GetTraitEffect(card, typeof(CommandModEffect)) is not CommandModEffect command
            || !CardUtility.HasTraitEffect(card, typeof(TraitTrigger)))
        {
            return null;
        }
        return command.points;
    }
}
