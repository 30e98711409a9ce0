/*
 * Refuses commanders any stack deployment, yet leaves them attackable.
 */
namespace CardClient.Rules;

public partial class CommanderTemplate
{
    public override bool CanDeploy(CardStack target, bool emptyAvailable, bool embark) => false;

    /// <summary>
    /// UnitTemplate.CanAttack asks this; the base refuses.
    /// </summary>
    public override bool IsAttackable(CardStack source) => true;
}
