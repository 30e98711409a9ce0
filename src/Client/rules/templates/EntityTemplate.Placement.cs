using CardClient.Shell;

namespace CardClient.Rules;

public partial class EntityTemplate
{
    /// <summary>An empty stack, or an occupied one whose occupant may be pushed aside (no embark then).</summary>
    public override bool CanDeploy(CardStack target, bool emptyAvailable, bool embark) =>
        target.IsEmpty() || (emptyAvailable && !embark);

    /// <summary>An empty stack, or an occupied one whose occupant may be pushed aside.</summary>
    public override bool CanMove(CardStack source, CardStack target, bool emptyAvailable, bool embark)
    {
        if (target.IsEmpty() || emptyAvailable)
            return true;
        return Refusal.Log("EntityTemplate.CanMove false - Target CardStack not Empty {0}", target.primaryCard!.instanceId);
    }

    public override bool IsAttackable(CardStack source) => true;
}
