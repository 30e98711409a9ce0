namespace CardClient.Rules;

public partial class CommanderCard
{
    internal override Card NewOfItsClass() => new CommanderCard();

    /// <summary>The player stays this card's until the copy of the match gives the copy its own.</summary>
    internal override void CopyInto(Card copy, MatchCopier copier)
    {
        base.CopyInto(copy, copier);
        var commander = (CommanderCard)copy;
        commander.defense = defense;
        commander.secrets = copier.Cards(secrets);
        commander.parent = parent;
    }
}
