using CardClient.LocalServer;
using CardClient.Match;
using CardClient.Net;
using CardClient.Rules;

namespace CardClient.Tests.Support;

/// <summary>
/// Base of the net layer's tests: a local game server on a free loopback port, the server interface
/// pointed at it (the profile server under "profile/" of the same server, so the two bases differ), and
/// the net managers stepped each frame.
/// </summary>
public abstract class NetTest : ClientTest
{
    protected static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    protected NetTest()
        : this(null)
    {
    }

    /// <summary>A local game server with the given options (match seed and clock, for instance).</summary>
    protected NetTest(LocalServerOptions? options)
    {
        Server = LocalGameServer.StartAsync(options).GetAwaiter().GetResult();
        ServerInterface.serverAddress = Server.BaseAddress;
        ServerInterface.profileServerAddress = Server.BaseAddress + "profile/";
        Host.Runtime.RestAddresses = BaseAddresses.Rest;
        // Game polling reads the current match as the composition root links it.
        ServerSession.MatchSource = static () => ClientMatch.Current;
        Stepper = new CardClient.Engine.Node("net", Host.World.ActiveScene).AddComponent<NetStepper>();
    }

    protected LocalGameServer Server { get; }
    protected NetStepper Stepper { get; }
    protected ServerInterface Api => ServerInterfaceSource.Get();
    protected ServerSession Session => (ServerSession)ServerSession.Current;

    /// <summary>Steps frames until the condition holds, giving the server real time to answer.</summary>
    protected void RunUntil(Func<bool> condition, string what) =>
        Assert.True(Host.RunUntil(condition, Patience), "timed out waiting for " + what);

    /// <summary>
    /// Steps one frame per 10 ms of real time until the condition holds: for waits whose frame time is
    /// measured, so that real time spent on the wire adds few frames.
    /// </summary>
    protected void RunSlowlyUntil(Func<bool> condition, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < Patience, "timed out waiting for " + what);
            Thread.Sleep(10);
            Host.Step();
        }
    }

    /// <summary>Steps frames for the given real time, letting anything in the air arrive.</summary>
    protected void RunFor(TimeSpan time) => Host.RunUntil(() => false, time);

    /// <summary>
    /// An account and session on the server, signed in on the client as account access and "session/info"
    /// leave it (the session state only when a counter is given).
    /// </summary>
    protected string SignIn(int? userChangeCounter = null)
    {
        var account = Server.State.AddAccount(authId: "member-1", password: "token");
        var session = Server.State.OpenSession(account.UserId);
        SignInAs(account.UserId, session.SessionId, userChangeCounter);
        return session.SessionId;
    }

    /// <summary>Holds the account and session on the client, as account access and "session/info" do.</summary>
    protected static void SignInAs(int userId, string sessionId, int? userChangeCounter = null)
    {
        AccountManager.profile = new PlayerProfile { userId = userId, sessionId = sessionId, name = "Pilot" };
        AccountManager.profileInfo = userChangeCounter is { } counter ? new ProfileInfo { userChangeCounter = counter } : null;
    }

    /// <summary>Holds a match with the id and change counter as the current one, as loading a match does.</summary>
    protected static Game HoldMatch(string gameId, int changeCounter = 0)
    {
        var game = new Game { gameState = new CCG { gameInstanceId = gameId }, gameChangeCounter = changeCounter };
        ClientMatch.Current = new ClientMatch(game, null);
        return game;
    }

    /// <summary>A sign-in record as the sign-in road fills it.</summary>
    protected static AccountAccess Record(AccountAccessType? type, string? authId, string? pass, string? deviceId = "dev 1") =>
        new() { type = type, authID = authId, pass = pass, deviceId = deviceId };

    /// <summary>A callback that keeps what it received.</summary>
    protected static (ServerInterface.RequestCompleted Callback, List<(short Status, string? Body)> Calls) Recorder()
    {
        var calls = new List<(short, string?)>();
        return ((status, body) => calls.Add((status, body)), calls);
    }

    public override void Dispose()
    {
        Server.Dispose();
        base.Dispose();
    }
}
