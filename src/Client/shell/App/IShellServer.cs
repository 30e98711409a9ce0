namespace CardClient.Shell;

/// <summary>
/// What the shell asks of the game server and the download queue. The net layer registers it with
/// <see cref="ShellLinks.Server"/>; the shell never names the server interface itself. Request operations
/// answer false while their channel is busy, and the caller asks again later.
/// </summary>
public interface IShellServer
{
    /// <summary>The server-address file is read (unless <paramref name="addressesApplied"/>), then "init/" sent; its reply goes to the callback.</summary>
    void ClientInit(Action<short, string?> onConfigLoaded, bool addressesApplied);

    /// <summary>Asks for the address of the rule set of a version (0: the current one).</summary>
    bool GetRulesetURI(int version, Action<short, string?> callback);

    /// <summary>Asks for a match by its id.</summary>
    bool LoadGame(string gameId, Action<short, string?> callback);

    /// <summary>Downloads a text; the callback hears whether it arrived, and the text.</summary>
    void RequestText(string uri, Action<bool, string?> onDone);

    /// <summary>A connection failure seen by the shell: the connectivity monitor shows its "Network Error" popup.</summary>
    void ReportConnectionError();

    /// <summary>The publisher's web site of the server-address file, ending in "/"; none when it names none.</summary>
    string? WebSiteAddress { get; }

    /// <summary>The connectivity monitor last found the server reachable.</summary>
    bool IsNetworkAvailable { get; }

    /// <summary>Writes the signed-in account's current match instance ("-1": a request pending, "": none) and refreshes the account.</summary>
    void SetCurrentGameInstance(string instance, bool refreshProfile);
}
