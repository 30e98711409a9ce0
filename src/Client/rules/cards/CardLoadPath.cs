namespace CardClient.Rules;

/// <summary>
/// The cards being loaded on this thread, outermost first. A card that a stacked card leads back to (a
/// card among its own secrets, a pilot that carries its carrier) would load for ever; such a card is
/// taken out of the place it was reached from again.
/// </summary>
internal static class CardLoadPath
{
    [ThreadStatic]
    private static HashSet<Card>? _loading;

    public static bool Contains(Card card) => _loading?.Contains(card) == true;

    /// <summary>Marks the card as being loaded until the answer is disposed; a card already marked stays marked.</summary>
    public static Entry Enter(Card card)
    {
        _loading ??= new HashSet<Card>(ReferenceEqualityComparer.Instance);
        return new Entry(_loading.Add(card) ? card : null);
    }

    public readonly struct Entry(Card? added) : IDisposable
    {
        public void Dispose()
        {
            if (added is not null)
                _loading?.Remove(added);
        }
    }
}
