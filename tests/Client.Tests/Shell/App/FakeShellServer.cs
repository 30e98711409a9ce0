using CardClient.Shell;

namespace CardClient.Tests.Shell.App;

/// <summary>A game server the test answers by hand: each request waits in a list until the test replies to it.</summary>
public sealed class FakeShellServer : IShellServer
{
    public sealed record Call(string What, string Argument, Action<short, string?> Reply);

    public readonly List<Call> Calls = new();

    /// <summary>Channel requests are refused while this is set (a busy channel).</summary>
    public bool Busy;

    public bool IsNetworkAvailable { get; set; } = true;

    public string? WebSiteAddress { get; set; }

    public int ConnectionErrors { get; private set; }

    public List<(string Instance, bool Refresh)> GameInstances { get; } = new();

    public IEnumerable<Call> Of(string what) => Calls.Where(c => c.What == what);

    public void ClientInit(Action<short, string?> onConfigLoaded, bool addressesApplied) =>
        Calls.Add(new Call("init", addressesApplied ? "again" : "first", onConfigLoaded));

    public bool GetRulesetURI(int version, Action<short, string?> callback) => Queue("ruleset", version.ToString(System.Globalization.CultureInfo.InvariantCulture), callback);

    public bool LoadGame(string gameId, Action<short, string?> callback) => Queue("game", gameId, callback);

    public void RequestText(string uri, Action<bool, string?> onDone) =>
        Calls.Add(new Call("text", uri, (status, body) => onDone(status == 200, body)));

    public void ReportConnectionError() => ConnectionErrors++;

    public void SetCurrentGameInstance(string instance, bool refreshProfile) => GameInstances.Add((instance, refreshProfile));

    /// <summary>Answers the last request of the kind.</summary>
    public void Answer(string what, short status, string? body) => Of(what).Last().Reply(status, body);

    private bool Queue(string what, string argument, Action<short, string?> callback)
    {
        if (Busy)
            return false;
        Calls.Add(new Call(what, argument, callback));
        return true;
    }
}
