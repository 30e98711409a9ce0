namespace CardClient.Rules;

// The actions an entity card has taken this turn. A deploy takes them all; a move, an attack, an
// activation or a disembark takes all but the deploy, so one of them uses up the others.
public partial class EntityCard
{
    public void SetActed(sbyte action)
    {
        if (activeData is ActiveEntityCardData entity)
            entity.acted = (sbyte)(entity.acted | action);
    }

    public void ClearActed()
    {
        if (activeData is ActiveEntityCardData entity)
            entity.acted = 0;
    }

    /// <summary>Gives the actions of the mask back (trait effects do so after an action).</summary>
    public void ClearActed(sbyte action)
    {
        if (activeData is ActiveEntityCardData entity)
            entity.acted = (sbyte)(entity.acted & ~action);
    }
}
