using CardClient.Match;
using CardClient.Rules;

namespace CardClient.Sequences;

/// <summary>
/// A secret played: the opponent's is shown face down before it burns out, then the unit that holds it
/// (or, with no holder, the side's board secrets) shows the new secret.
/// </summary>
public class SecretDeploySequence : NonFieldDeploySequence
{
    public SecretDeploySequence(CardTransitionCCGEvent record)
        : base(record) => IsSecretReveal = true;

    public override void Deploy()
    {
        base.Deploy();
        Card? holder;
        bool local;
        using (CurrentMatch.Enter())
        {
            holder = CardUtility.GetSecretHolder(Target?.Card);
            local = CardUtility.IsLocal(Target?.Card);
        }
        if (holder is not null)
        {
            if (UI?.FindAnyTokenView(holder.instanceId, holder.activeData?.owner ?? 0)?.GetTileView() is { } tile)
                tile.RefreshSecretUI(true);
            return;
        }
        UI?.RefreshPlayerSecretUI(local, true);
    }
}
