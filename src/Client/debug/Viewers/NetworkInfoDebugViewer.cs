/*
 * Shows two text blocks, one on the connection and one on the signed-in account. Refresh runs on
 * opening and on the button; it reads the current device, server, phase, asset and account state
 * and passes it to NetworkText and PlayerText, which only format their arguments. ChannelRequests
 * turns a channel's integer request value into the name from that channel's own enum, because the
 * same number means different requests on different channels.
 */
using System.Globalization;
using System.Text;
using CardClient.Engine.Platform;
using CardClient.Net;
using CardClient.Shell;

namespace CardClient.Debug;

/// <summary>"Network+Player Info": connectivity, the server and its channels, the phase and the assets; the signed-in account.</summary>
public sealed class NetworkInfoDebugViewer : DebugViewer<NetworkInfoDebugViewer>
{
    public const string PAGE_NAME = "Network+Player Info";
    public const string NotLoggedIn = "-- NO PROFILE -- NOT LOGGED IN --";
    public const string NoProfileInfo = "-- NO PROFILE INFO --";

    /// <summary>What stands after "SessionID: ": whether a session id is held, never the id.</summary>
    public const string SessionHeld = "<held>";
    /// <summary>
    /// Stands for a session id that is null or empty.
    /// </summary>
    public const string SessionNone = "<none>";

    public DebugMenuTextField? networkStatusTextField;
    public DebugMenuTextField? playerProfileTextField;

    public override string PageName => PAGE_NAME;

    /// <summary>The application's identifier as the device reports it: the client's assembly.</summary>
    public static string ApplicationIdentifier => typeof(GameShell).Assembly.GetName().Name ?? string.Empty;

    protected override void BuildPage(DebugMenuPage page)
    {
        page.AddButton("Refresh", Refresh);
        page.AddNewColumn(0.85f);
        networkStatusTextField = page.AddTextField(0.4f, "Network status:");
        playerProfileTextField = page.AddTextField(0.4f, "Player profile:");
        page.OnOpenAction = Refresh;
    }

    public void Refresh()
    {
        // World must be set by now, while a missing text field merely skips its block. The phase
        // and assets are read at this moment, so the page shows a snapshot.
        networkStatusTextField?.SetText(NetworkText(World!.Runtime.Device, ServerInterfaceSource.Get(), GameShell.GetCurrentPhase(), AssetManager.Instance.ToString()));
        playerProfileTextField?.SetText(PlayerText(AccountManager.profile, AccountManager.profileInfo));
    }

    public static string NetworkText(IDeviceServices device, ServerInterface server, GameShell.Phase phase, string assets)
    {
        var text = new StringBuilder(1000);
        text.Append("Network Status:\n");
        text.Append("    Device Network: ").Append(device.InternetReachability).Append('\n');
        text.Append("    Platform: ").Append(device.Platform).Append('\n');
        text.Append("    Bundle ID: ").Append(ApplicationIdentifier).Append('\n');
        text.Append("    SERVER: ").Append(server.GetServerAddress(0)).Append('\n');
        // Walks the enum, so a newly added channel appears without a change here. NumChannels is
        // left out because it is the count and not a channel.
        foreach (var channel in Enum.GetValues<ServerInterface.Channel>())
        {
            if (channel == ServerInterface.Channel.NumChannels)
                continue;
            // ActiveName returns null when the value equals the NumRequests of the channel's enum,
            // meaning that nothing is under way, and "----" is printed. A channel without an enum
            // of its own there prints its bare number.
            text.AppendFormat(CultureInfo.InvariantCulture, "    {0} channel: {1}\n", channel,
                ChannelRequests.ActiveName(channel, server.GetActiveChannelRequestType(channel)) ?? "----");
        }
        // NumPhases is the end marker of the enum, so it is shown as dashes and not as a phase
        // name.
        text.Append("    GameShell Phase: ").Append(phase == GameShell.Phase.NumPhases ? " ---- " : phase.ToString()).Append('\n');
        text.Append(assets);
        return text.ToString();
    }

    /// <summary>The account and session values; the session id only as a mark that one is held.</summary>
    public static string PlayerText(PlayerProfile? profile, ProfileInfo? info)
    {
        var text = new StringBuilder(1000);
        text.Append("Player Profile:\n");
        // The profile and its info are tested separately, because either can be missing. Without a
        // profile the account lines give way to NotLoggedIn, yet the game and deck lines below
        // still appear if info is present.
        if (profile is null)
            text.Append(NotLoggedIn).Append('\n');
        else
        {
            Line(text, "Name", profile.name);
            Line(text, "UserID", profile.userId);
            Line(text, "CharacterID", profile.characterId);
            // Keep the id itself out of this text; only whether one is held is shown.
            Line(text, "SessionID", string.IsNullOrEmpty(profile.sessionId) ? SessionNone : SessionHeld);
            // With a profile but no info, this and the following info lines keep their label and
            // have an empty value.
            Line(text, "Last Seen", info?.lastSeen);
            Line(text, "Credits", info?.credits);
            Line(text, "Supply", info?.supply);
            Line(text, "Trophies", info?.trophies);
            Line(text, "Tokens", profile.details?.Tokens);
            // Code and amount are joined into one value, for example "USD 5". The null test comes
            // first, since the joined string would otherwise read info.currency from nothing.
            Line(text, "Currency", info is null ? null : info.currencyCode + " " + info.currency.ToString(CultureInfo.InvariantCulture));
        }
        if (info is null)
            text.Append(NoProfileInfo).Append('\n');
        else
        {
            // The field holds either a marker or a real game id. The no-game marker and null both
            // read NONE, the pending marker is spelled out, and any other value is printed as the
            // id.
            Line(text, "Cur Game Instance", info.currentGameInstance switch
            {
                ProfileInfo.noGameActive or null => "NONE",
                ProfileInfo.gameRequestPending => "MATCH REQUEST PENDING",
                var id => id,
            });
            Line(text, "Cur Deck ID", info.currentDeckId);
        }
        return text.ToString();
    }

    /// <summary>
    /// Convert.ToString gives an empty string for a null object, so callers may pass missing
    /// values. The invariant culture keeps numbers and dates the same on each machine.
    /// </summary>
    private static void Line(StringBuilder text, string name, object? value) =>
        text.Append("    ").Append(name).Append(": ").Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append('\n');
}

/// <summary>The request kinds of each server channel by name.</summary>
public static class ChannelRequests
{
    /// <summary>The name of a channel's request kind; none when the value is the channel's idle one.</summary>
    public static string? ActiveName(ServerInterface.Channel channel, int request) => channel switch
    {
        ServerInterface.Channel.Session => request == (int)ServerInterface.Request.NumRequests ? null : ((ServerInterface.Request)request).ToString(),
        ServerInterface.Channel.SessionPolling => request == (int)ServerInterface.RequestSessionPolling.NumRequests ? null : ((ServerInterface.RequestSessionPolling)request).ToString(),
        ServerInterface.Channel.GamePolling => request == (int)ServerInterface.RequestGamePolling.NumRequests ? null : ((ServerInterface.RequestGamePolling)request).ToString(),
        _ => request.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The name of a channel's request kind, its idle value named too.</summary>
    public static string Name(ServerInterface.Channel channel, int request) =>
        ActiveName(channel, request) ?? channel switch
        {
            ServerInterface.Channel.Session => nameof(ServerInterface.Request.NumRequests),
            _ => nameof(ServerInterface.RequestGamePolling.NumRequests),
        };
}
