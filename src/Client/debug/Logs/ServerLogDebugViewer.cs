/*
 * Turns the server interface's request events into timed log lines, which the base class buffers,
 * shows and mails. OnBegin subscribes both handlers and OnRemove takes them off; each ends in
 * AddLine, which holds lines until the page is open or 50 wait.
 */
using System.Globalization;
using CardClient.Net;

namespace CardClient.Debug;

/// <summary>"Server Traffic Log": a line when a game-server request starts on the Session channel, and one when any request completes.</summary>
public sealed class ServerLogDebugViewer : DebugLogViewer<ServerLogDebugViewer>
{
    public const string LOG_PAGE_NAME = "Server Traffic Log";
    public const string SAVED_EMAIL_ADDR_KEY = "ServerLogViewerEmailTarget";

    public override string LogPageName => LOG_PAGE_NAME;

    public override string SavedEmailAddressKey => SAVED_EMAIL_ADDR_KEY;

    protected override string SubjectFormat => "Server Traffic Log Export: {0}";

    /// <summary>
    /// Emptying the address field leaves the stored address in place, so it comes back when the
    /// viewer is next created.
    /// </summary>
    protected override bool StoresEmptyAddress => false;

    protected override void OnBegin()
    {
        var server = ServerInterfaceSource.Get();
        server.RequestStartedEvent += OnRequestStarted;
        server.RequestCompletedEvent += OnRequestCompleted;
    }

    protected override void OnRemove()
    {
        // Left subscribed, the events would go on calling a removed viewer.
        var server = ServerInterfaceSource.Get();
        server.RequestStartedEvent -= OnRequestStarted;
        server.RequestCompletedEvent -= OnRequestCompleted;
    }

    private void OnRequestStarted(ServerInterface.Channel channel, ServerInterface.RequestChannelInfo info)
    {
        // Other channels get no START line, so their RECEIVED line stands alone.
        if (channel != ServerInterface.Channel.Session)
            return;
        // The URL is blank when no request is in flight; a clock of 12.5 prints as "12.50s".
        AddLine(string.Format(CultureInfo.InvariantCulture, "START {0}:  {1} at {2:0.00}s\n     URL: {3}",
            channel, ChannelRequests.Name(channel, info.requestToSend), World!.Runtime.Clock.RealtimeSinceStartup, info.requestInflight?.Url));
    }

    private void OnRequestCompleted(ServerInterface.Channel channel, ServerInterface.RequestChannelInfo info) =>
        AddLine(string.Format(CultureInfo.InvariantCulture, "RECEIVED {0}:  {1} at {2:0.00}s",
            channel, ChannelRequests.Name(channel, info.requestToSend), World!.Runtime.Clock.RealtimeSinceStartup));
}
