using CardClient.Engine.Content;

namespace CardClient.Engine.Audio;

/// <summary>
/// Clips decoded for playing, kept for their next voices within a budget of bytes. Past the budget the copies
/// least recently asked for go first, but never one that a voice still plays; a clip let go is decoded again
/// when it plays again. A clip that cannot be decoded is remembered as such and not tried again.
/// </summary>
public sealed class DecodedClipCache<T> where T : class
{
    private readonly Dictionary<AudioClip, Node> _byClip = new(ReferenceEqualityComparer.Instance);
    private readonly LinkedList<AudioClip> _order = new();
    private readonly Func<AudioClip, T?> _decode;
    private readonly Func<T, long> _bytes;
    private readonly Func<T, bool> _inUse;
    private readonly Action<T> _release;

    /// <param name="budgetBytes">How many decoded bytes are kept once no voice plays them.</param>
    /// <param name="decode">Decodes a clip; null when it cannot.</param>
    /// <param name="bytes">The bytes a decoded copy holds.</param>
    /// <param name="inUse">Whether a voice still plays the copy.</param>
    /// <param name="release">Frees a copy.</param>
    public DecodedClipCache(long budgetBytes, Func<AudioClip, T?> decode, Func<T, long> bytes, Func<T, bool> inUse, Action<T> release)
    {
        BudgetBytes = budgetBytes;
        _decode = decode;
        _bytes = bytes;
        _inUse = inUse;
        _release = release;
    }

    public long BudgetBytes { get; }

    /// <summary>The bytes of the decoded copies kept now.</summary>
    public long Bytes { get; private set; }

    public int Count => _byClip.Count;

    /// <summary>The clip's decoded copy, decoded now when none is kept; null when it cannot be decoded.</summary>
    public T? Get(AudioClip clip)
    {
        if (_byClip.TryGetValue(clip, out var node))
        {
            _order.Remove(node.Place);
            _order.AddLast(node.Place);
            return node.Value;
        }
        var value = _decode(clip);
        node = new Node(value, value is null ? 0 : _bytes(value), _order.AddLast(clip));
        _byClip[clip] = node;
        Bytes += node.Bytes;
        Trim(keep: clip);
        return value;
    }

    /// <summary>Frees every copy, played or not (the device is closing).</summary>
    public void Clear()
    {
        foreach (var node in _byClip.Values)
        {
            if (node.Value is not null)
                _release(node.Value);
        }
        _byClip.Clear();
        _order.Clear();
        Bytes = 0;
    }

    private void Trim(AudioClip keep)
    {
        var place = _order.First;
        while (Bytes > BudgetBytes && place is not null)
        {
            var next = place.Next;
            var clip = place.Value;
            var node = _byClip[clip];
            if (!ReferenceEquals(clip, keep) && node.Value is { } value && !_inUse(value))
            {
                _release(value);
                _order.Remove(place);
                _byClip.Remove(clip);
                Bytes -= node.Bytes;
            }
            place = next;
        }
    }

    private sealed record Node(T? Value, long Bytes, LinkedListNode<AudioClip> Place);
}
