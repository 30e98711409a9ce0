using CardClient.LocalServer.Matches;
using CardClient.Rules;

namespace CardClient.LocalServer;

public sealed class LocalServerOptions
{
    /// <summary>The loopback port; 0 takes a free one.</summary>
    public int Port { get; init; }

    /// <summary>No console output (tests); a person running the server sees one line per request.</summary>
    public bool Quiet { get; init; } = true;

    /// <summary>The oldest client version "init/" accepts.</summary>
    public string MinClientVersion { get; init; } = "0.0.1";

    /// <summary>Where "init/" says the bundles are; none means "content/" under the server's own address.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The account service's common request key (32 hexadecimal digits); none takes the shipped client settings' key, else a random one.</summary>
    public string? AccountServiceKey { get; init; }

    /// <summary>The account service's id; none takes the shipped client settings' id.</summary>
    public string? AccountServiceId { get; init; }

    /// <summary>The folder of the content it hosts ("bundles" and "rulesets"); none means "ContentHost" beside the program.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>
    /// The world's file (made when missing); none gives the server a fresh world in a temporary file of its
    /// own that goes when it stops (as tests want). Run by hand it is "--db", else the user's data folder.
    /// </summary>
    public string? DatabasePath { get; init; }

    /// <summary>
    /// Start a chat server of the local server's own (prosody, when it is installed); off in-process unless
    /// a test asks, on when run by hand unless "--no-chat".
    /// </summary>
    public bool Chat { get; init; }

    /// <summary>Where the chat server keeps its configuration and accounts; none: beside the world's file, else a temporary folder.</summary>
    public string? ChatFolder { get; init; }

    /// <summary>The seed of every match's random source; none draws one per match (each match reports its seed).</summary>
    public int? MatchSeed { get; init; }

    /// <summary>The dropships of the matches that matchmaking starts, in seat order; none deals the hosted rule set's two (<see cref="MatchDropship.Vexar"/>, <see cref="MatchDropship.Harrowan"/>).</summary>
    public IReadOnlyList<MatchDropship>? MatchDropships { get; init; }

    /// <summary>The clock of the matches' rules; none is the system's UTC clock.</summary>
    public RulesClock? MatchClock { get; init; }

    /// <summary>Every new account also gets the sample collection of the client's sample screens (<see cref="Collection.SampleCollection"/>).</summary>
    public bool SampleCollection { get; init; }

    /// <summary>With <see cref="SampleCollection"/>: the sample account owns at least this many cards, further spares added card by card in turn.</summary>
    public int SampleCollectionCards { get; init; }

    /// <summary>The debug gift of a card and command points is accepted; refused (403) unless a test switches it on.</summary>
    public bool AllowCheats { get; init; }

    /// <summary>Requests are kept in the journal (and the account service's list) for tests to read; off when a person runs the server, unless asked for.</summary>
    public bool Journal { get; init; } = true;

    /// <summary>How many requests the journal keeps: the oldest go first.</summary>
    public int JournalEntries { get; init; } = 500;

    /// <summary>How many characters of a body the journal keeps; a longer body is cut, and its parameter not decoded.</summary>
    public int JournalBodyChars { get; init; } = 64 * 1024;

    /// <summary>
    /// How long a ranked match request waits alone before the server's stand-in player takes the other seat
    /// (zero: at once); none seats no stand-in. Off in-process unless a test asks; run by hand it is 5 s.
    /// </summary>
    public TimeSpan? StandInAfter { get; init; }

    /// <summary>The stand-in's pause before each of its actions, so that a person can follow its play.</summary>
    public TimeSpan StandInPause { get; init; } = TimeSpan.FromMilliseconds(700);

    /// <summary>How long a client's lease lasts from its last renewal (clients renew every few seconds).</summary>
    public TimeSpan LeaseLife { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>
    /// A server that clients started lives on their leases: it stops this long after the last one ended. None
    /// (a server run by hand, or a test's) stops only when asked, whatever the leases.
    /// </summary>
    public TimeSpan? StopAfterLastLease { get; init; }

    /// <summary>The lease of the client that started the server, held from the start; it ends when that client's input ends.</summary>
    public string? StarterLease { get; init; }

    /// <summary>Ctrl+C is ignored (a server that clients share ends on its leases); a termination signal still stops it.</summary>
    public bool IgnoreInterrupt { get; init; }
    /// <summary>The mission service's clock (its stage timers and supply); none is the system's. Tests move theirs.</summary>
    public TimeProvider? MissionClock { get; init; }

    /// <summary>The mission template's stage lengths are divided by this, for trying the campaign by hand.</summary>
    public double MissionTimeScale { get; init; } = 1.0;

    /// <summary>The seed the mission outcomes are drawn with, together with the player, the stage and its start.</summary>
    public int MissionSeed { get; init; }

    /// <summary>The debug operations of the mission service answer; a deployment for players never turns them on.</summary>
    public bool DebugRoutes { get; init; }

    /// <summary>How the server waits out a time (the stand-in's wait and pauses); a test may hand its own.</summary>
    public Func<TimeSpan, CancellationToken, Task> Delay { get; init; } = Task.Delay;
}
