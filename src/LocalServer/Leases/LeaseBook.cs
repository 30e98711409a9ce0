namespace CardClient.LocalServer.Leases;

/// <summary>
/// The clients that use this server, each known by the lease it renews every few seconds. A lease not
/// renewed within its life ends by itself, so a client that dies without a word lets go in the end.
/// Thread-safe: requests renew on the thread pool while the watch reads.
/// </summary>
public sealed class LeaseBook
{
    private readonly object _gate = new();
    private readonly Dictionary<string, long> _expiries = new(StringComparer.Ordinal);
    private readonly TimeProvider _time;
    private long _emptySince;

    public LeaseBook(TimeSpan life, TimeProvider? time = null)
    {
        Life = life;
        _time = time ?? TimeProvider.System;
        _emptySince = _time.GetTimestamp();
    }

    /// <summary>How long a lease lasts from its last renewal.</summary>
    public TimeSpan Life { get; }

    /// <summary>The leases that hold now.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                Prune(_time.GetTimestamp());
                return _expiries.Count;
            }
        }
    }

    /// <summary>How long no lease has held; zero while one does.</summary>
    public TimeSpan EmptyFor
    {
        get
        {
            lock (_gate)
            {
                var now = _time.GetTimestamp();
                Prune(now);
                return _expiries.Count > 0 ? TimeSpan.Zero : _time.GetElapsedTime(_emptySince, now);
            }
        }
    }

    /// <summary>Takes or renews the holder's lease; true when it is new (or had ended). The leases that hold after it come back in <paramref name="holding"/>.</summary>
    public bool Hold(string holder, out int holding)
    {
        lock (_gate)
        {
            var now = _time.GetTimestamp();
            Prune(now);
            var added = !_expiries.ContainsKey(holder);
            _expiries[holder] = now + (long)(Life.TotalSeconds * _time.TimestampFrequency);
            holding = _expiries.Count;
            return added;
        }
    }

    /// <summary>Ends the holder's lease (nothing when it holds none); answers the leases that still hold.</summary>
    public int Release(string holder)
    {
        lock (_gate)
        {
            var now = _time.GetTimestamp();
            Prune(now);
            if (_expiries.Remove(holder) && _expiries.Count == 0)
                _emptySince = now;
            return _expiries.Count;
        }
    }

    private void Prune(long now)
    {
        if (_expiries.Count == 0)
            return;
        long lastEnd = 0;
        foreach (var (holder, expiry) in _expiries.ToArray())
        {
            if (expiry > now)
                continue;
            _expiries.Remove(holder);
            lastEnd = Math.Max(lastEnd, expiry);
        }
        // A book emptied by expiries has been empty since the last of them ended, not since it was looked at.
        if (_expiries.Count == 0 && lastEnd != 0)
            _emptySince = lastEnd;
    }
}
