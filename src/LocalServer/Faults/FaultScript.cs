namespace CardClient.LocalServer.Faults;

/// <summary>
/// The faults tests script per route. A route is a path without its leading "/": "session/ping" matches
/// that path only (a trailing "/" aside); a route ending in "/" also matches every path below it
/// ("gameserver/polling/" matches "gameserver/polling/G1"). The most specific route wins.
/// </summary>
public sealed class FaultScript
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Scripted> _faults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SemaphoreSlim> _gates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _waiting = new(StringComparer.Ordinal);

    private sealed class Scripted(RouteFault fault, string? method)
    {
        public RouteFault Fault { get; } = fault;
        public string? Method { get; } = method;
        public int? Left { get; set; } = fault.Times;
    }

    /// <summary>Scripts the route, for every method or only the one given; replaces an earlier script.</summary>
    public void Set(string route, RouteFault fault, string? method = null)
    {
        lock (_gate) _faults[Normalize(route)] = new Scripted(fault, method);
    }

    public void Clear(string route)
    {
        lock (_gate) _faults.Remove(Normalize(route));
    }

    public void ClearAll()
    {
        lock (_gate) _faults.Clear();
    }

    /// <summary>Lets held requests of the route go on (also ones that arrive later, up to the count).</summary>
    public void Release(string route, int count = 1)
    {
        if (count > 0)
            GateFor(Normalize(route)).Release(count);
    }

    /// <summary>Clears the route's fault and lets every request it holds go on.</summary>
    public void ReleaseAll(string route)
    {
        var key = Normalize(route);
        int waiting;
        lock (_gate)
        {
            _faults.Remove(key);
            waiting = _waiting.GetValueOrDefault(key);
        }
        Release(key, waiting);
    }

    /// <summary>Requests of the route that are being held now.</summary>
    public int Held(string route)
    {
        lock (_gate) return _waiting.GetValueOrDefault(Normalize(route));
    }

    /// <summary>Takes the fault for a request, counting it down; none when the request runs normally.</summary>
    internal (string Route, RouteFault Fault)? Take(string method, string path)
    {
        var p = Normalize(path);
        lock (_gate)
        {
            string? best = null;
            foreach (var (route, scripted) in _faults)
            {
                if (scripted.Method is { } m && !string.Equals(m, method, StringComparison.OrdinalIgnoreCase))
                    continue;
                var matches = route.TrimEnd('/') == p.TrimEnd('/') || (route.EndsWith('/') && p.StartsWith(route, StringComparison.Ordinal));
                if (matches && (best is null || route.Length > best.Length))
                    best = route;
            }
            if (best is null)
                return null;
            var chosen = _faults[best];
            if (chosen.Left is { } left)
            {
                if (left <= 1)
                    _faults.Remove(best);
                else
                    chosen.Left = left - 1;
            }
            return (best, chosen.Fault);
        }
    }

    internal async Task HoldAsync(string route, CancellationToken cancel)
    {
        var gate = GateFor(route);
        lock (_gate) _waiting[route] = _waiting.GetValueOrDefault(route) + 1;
        try
        {
            await gate.WaitAsync(cancel).ConfigureAwait(false);
        }
        finally
        {
            lock (_gate) _waiting[route]--;
        }
    }

    private SemaphoreSlim GateFor(string route)
    {
        lock (_gate)
        {
            if (!_gates.TryGetValue(route, out var gate))
                _gates[route] = gate = new SemaphoreSlim(0);
            return gate;
        }
    }

    private static string Normalize(string route) => route.TrimStart('/');
}
