namespace CardClient.Rules;

/// <summary>
/// The cards being loaded on this thread, outermost first. A card that a stacked card leads back to (a
/// card among its own secrets, a pilot that carries its carrier) would load for ever; such a card is
/// taken out of the place it was reached from again.
/// </summary>
internal static class CardLoadPath
{
    // A path is a few cards deep: a list searched by reference costs less than a set.
    [ThreadStatic]
    private static List<Card>? _loading;

    public static bool Contains(Card card) => _loading is { } path && IndexOf(path, card) >= 0;

    /// <summary>Marks the card as being loaded until the answer is disposed; a card already marked stays marked.</summary>
    public static Entry Enter(Card card)
    {
        var path = _loading ??= new List<Card>();
        if (IndexOf(path, card) >= 0)
            return new Entry(null);
        path.Add(card);
        return new Entry(card);
    }

    private static int IndexOf(List<Card> path, Card card)
    {
        for (var i = path.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(path[i], card))
                return i;
        }
        return -1;
    }

    public readonly struct Entry(Card? added) : IDisposable
    {
        public void Dispose()
        {
            if (added is not null && _loading is { } path && IndexOf(path, added) is >= 0 and var at)
                path.RemoveAt(at);
        }
    }
}
