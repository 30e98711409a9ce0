using CardClient.LocalServer;
using CardClient.LocalServer.Missions;
using CardClient.Net;
using CardClient.PvE;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.PvE;

/// <summary>A clock that moves only when a test moves it.</summary>
public sealed class TestClock(DateTime start) : TimeProvider
{
    public DateTime Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Now, DateTimeKind.Utc));

    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>The inbox as the mission client sees it, keeping what it was given.</summary>
public sealed class RecordingInbox : IMissionInbox
{
    public List<(string Id, string Type, string Payload)> Published { get; } = new();
    public List<string> Removed { get; } = new();

    public string PublishLocalMessage(string messageType, string payloadJson)
    {
        var id = "m" + Published.Count;
        Published.Add((id, messageType, payloadJson));
        return id;
    }

    public void RemoveLocalMessage(string messageId) => Removed.Add(messageId);
}

/// <summary>
/// Base of the mission client's tests against the local server's mission service: the device's clock and
/// the service's clock both held by the test (the service's an hour ahead), a signed-in player with a few
/// cards and currencies on the service, the shipped rule set as the current one.
/// </summary>
public abstract class PvEClientTest : NetTest
{
    protected static readonly DateTime DeviceStart = new(2030, 1, 1, 12, 0, 0);
    protected static readonly TimeSpan ServerAhead = TimeSpan.FromHours(1);

    protected PvEClientTest()
        : this(new TestClock(DeviceStart + ServerAhead))
    {
    }

    private PvEClientTest(TestClock serverClock)
        : base(new LocalServerOptions { MissionClock = serverClock, DebugRoutes = true })
    {
        ServerClock = serverClock;
        BaseAddresses.SetRest(PvEServerManager.BASE_ADDRESS_KEY, Server.BaseAddress + "pve/");
        PvELinks.DeviceClock = () => Device;
        PvELinks.Inbox = Inbox;
        PlayerProfile.LocalSupplySource = static () => PvEClientManager.LocalSupply;
        GameShell.UseRuleset(PvEFixture.ShippedRuleset());
        SessionId = SignIn();
        UserId = AccountManager.profile!.userId;
    }

    protected TestClock ServerClock { get; }
    protected DateTime Device { get; set; } = DeviceStart;
    protected RecordingInbox Inbox { get; } = new();
    protected string SessionId { get; }
    protected int UserId { get; }
    protected PvEClientManager Client => PvEClientManager.Me!;

    /// <summary>Both clocks move together, as real time does.</summary>
    protected void PassTime(TimeSpan time)
    {
        Device += time;
        ServerClock.Advance(time);
    }

    /// <summary>
    /// The player's currencies on the service, and PvE states of cards of the collection: the first card
    /// of each template given takes the state (a card of the template joins the collection when it has none).
    /// </summary>
    protected void Seed(int supply = 50, int credits = 100, int tokens = 3, params (int Template, ePvECardState State)[] cards) =>
        Server.MissionStore.Seed(UserId, p =>
        {
            p.Supply = supply;
            p.Credits = credits;
            p.Tokens = tokens;
            foreach (var (template, state) in cards)
            {
                var availability = state == ePvECardState.None ? null : new CardAvailability { PvECardState = state };
                if (p.Cards.FirstOrDefault(c => c.TemplateId == template) is { } owned)
                    owned.Availability = availability;
                else
                    p.NewCards.Add(new OwnedCard { TemplateId = template, Availability = availability });
            }
        });

    /// <summary>The instance id of the first card of the template in the player's collection on the service.</summary>
    protected int IdOf(int template) => Server.MissionStore.Change(UserId, p => p.Cards.First(c => c.TemplateId == template).InstanceId);

    /// <summary>Boots the mission client as the main screen does and waits until it is ready.</summary>
    protected void BootToReady()
    {
        PvEClientManager.Init();
        Client.OnProfileLoaded();
        if (!Host.RunUntil(() => PvEClientManager.IsReady, Patience))
            Assert.Fail($"The mission client is not ready: {Client.PvEState}, calls {string.Join(" ", Server.Journal.Entries.Select(e => e.Target))}\n"
                + string.Join("\n", PlatformLogs.Records.Select(r => r.Message).Take(20)) + "\n"
                + string.Join("\n", Logs.Lines.Where(l => l.Level <= CardClient.Shell.LogLevel.Warning).Select(l => l.Message).Take(20)));
    }

    /// <summary>The mission paths the service received, in order, without "pve/".</summary>
    protected IReadOnlyList<string> MissionCalls() =>
        Server.Journal.Entries.Where(e => e.Path.StartsWith("/pve/", StringComparison.Ordinal)).Select(e => e.Path["/pve/".Length..]).ToList();

    protected static MissionKey Tutorial1 => MissionKey.FromStageName("Velmora-Harrowan-1-A");

    /// <summary>The client's copy of the cards, as its inventory reply would give them.</summary>
    protected void HoldCards(params Card[] cards) => Client._AllCards = cards.ToList();
}
