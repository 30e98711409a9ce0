/*
 * Copies a stack's two cards through the copier, bypassing SetEjectedCard's pilot changes.
 */
namespace CardClient.Rules;

public partial class CardStack
{
    internal CardStack CopyFor(MatchCopier copier) => new(copier.Card(primaryCard)) { ejectedCard = copier.Card(ejectedCard) };
}
