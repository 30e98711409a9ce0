namespace CardClient.Rules;

// Where a card of the template may stand, move and attack. The base is a plain card (a burn card or a
// secret): it may be played on any stack, never moves and never fights.
public partial class CardTemplate
{
    /// <summary>May a card of this template be deployed onto the stack.</summary>
    public virtual bool CanDeploy(CardStack target, bool emptyAvailable, bool embark) => true;

    /// <summary>May a card of this template move from one stack to the other.</summary>
    public virtual bool CanMove(CardStack source, CardStack target, bool emptyAvailable, bool embark) => false;

    /// <summary>Only pilots leave a Colossar.</summary>
    public bool CanDisembark(CardStack source) => type == CardType.Pilot;

    /// <summary>May a card of this template attack the card on the target stack.</summary>
    public virtual bool CanAttack(CardStack source, CardStack target) => false;

    /// <summary>May a card of this template be attacked from the source stack.</summary>
    public virtual bool IsAttackable(CardStack source) => false;
}
