using System.Collections;

namespace CardClient.Social;

/// <summary>
/// The newest messages of one channel, oldest first. A room replays its recent messages to everyone who
/// joins, so each rejoin delivers copies of what the channel already holds; <see cref="Contains"/> spots them.
/// </summary>
public sealed class ChatHistory : IChatHistory
{
    public const int DefaultMaxHistory = 100;

    /// <summary>Milliseconds within which two messages of one sender with one body count as the same one.</summary>
    public const double TimeEpsilon = 100;

    private readonly LinkedList<IChatMessage> _messages = new();
    private int _maxHistory = DefaultMaxHistory;

    public int Count => _messages.Count;

    public void SetMaxHistory(int n)
    {
        _maxHistory = Math.Max(0, n);
        Trim();
    }

    public void Log(IChatMessage message)
    {
        _messages.AddLast(message);
        Trim();
    }

    /// <summary>
    /// True when a held message has the same sender address and body and is the same stanza: the same id
    /// when both carry one, since replayed copies keep their id while their time stamp is cut to whole
    /// seconds; otherwise sent less than <see cref="TimeEpsilon"/> apart.
    /// </summary>
    public bool Contains(IChatMessage message)
    {
        foreach (var held in _messages)
        {
            if (!string.Equals(held.From.Full, message.From.Full, StringComparison.Ordinal)
                || !string.Equals(held.Body, message.Body, StringComparison.Ordinal))
                continue;
            if (held.Id.Length > 0 && message.Id.Length > 0)
            {
                if (string.Equals(held.Id, message.Id, StringComparison.Ordinal))
                    return true;
                continue;
            }
            if (Math.Abs((held.Time - message.Time).TotalMilliseconds) < TimeEpsilon)
                return true;
        }
        return false;
    }

    public void Clear() => _messages.Clear();

    public IEnumerator<IChatMessage> GetEnumerator() => _messages.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Trim()
    {
        while (_messages.Count > _maxHistory)
            _messages.RemoveFirst();
    }
}
