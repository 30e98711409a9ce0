namespace CardClient.Launch;

/// <summary>What the client does about a local server at launch.</summary>
public enum LocalServerChoice
{
    /// <summary><c>--no-local-server</c>: the client starts none.</summary>
    SwitchedOff,

    /// <summary>The server-address file names no game server the client could start one for.</summary>
    NoAddress,

    /// <summary>The game server is another machine.</summary>
    NotLoopback,

    /// <summary>Something answers at the address already (a server started by hand or by another client).</summary>
    AlreadyAnswering,

    /// <summary>Nothing answers at a loopback address: the client starts its own.</summary>
    Start,
}

/// <summary>The launch decision, apart from the probe and the process so that each case can be checked.</summary>
public static class LocalServerDecision
{
    /// <summary>Probes only a loopback address and only when the switch leaves the local server on.</summary>
    public static LocalServerChoice Decide(bool switchedOff, Uri? address, Func<Uri, bool> answers)
    {
        if (switchedOff)
            return LocalServerChoice.SwitchedOff;
        if (address is null)
            return LocalServerChoice.NoAddress;
        if (!address.IsLoopback)
            return LocalServerChoice.NotLoopback;
        return answers(address) ? LocalServerChoice.AlreadyAnswering : LocalServerChoice.Start;
    }
}
