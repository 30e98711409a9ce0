namespace CardClient.LocalServer.Faults;

/// <summary>
/// What a test makes a route do instead of (or before) its normal answer. A fault with a status or a body
/// answers with them and skips the route; one with only a delay or a hold answers normally afterwards.
/// </summary>
public sealed record RouteFault
{
    /// <summary>The status to answer with.</summary>
    public int? Status { get; init; }

    /// <summary>The body to answer with (plain text).</summary>
    public string? Body { get; init; }

    /// <summary>Real time to wait before answering.</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>Wait until the test releases the request (<see cref="FaultScript.Release"/>).</summary>
    public bool Hold { get; init; }

    /// <summary>Close the connection without an answer.</summary>
    public bool Drop { get; init; }

    /// <summary>How many requests the fault applies to; none: every request until it is cleared.</summary>
    public int? Times { get; init; }

    public static RouteFault Answer(int status, string? body = null) => new() { Status = status, Body = body };
}
