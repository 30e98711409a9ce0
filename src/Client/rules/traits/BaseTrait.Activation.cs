namespace CardClient.Rules;

public partial class BaseTrait
{
    /// <summary>
    /// Runs the trait's effects for <paramref name="card"/> on the target stack, stage by stage.
    /// </summary>
    // TODO(traits): activation by priority stages comes with the traits rules; until then a trait does nothing.
    public virtual void Activate(Card card, CardStack? target, RegionEnum region, CCG game)
    {
    }
}
