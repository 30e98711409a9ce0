using System.Globalization;
using CardClient.Engine.Testing;
using CardClient.LocalServer;
using CardClient.LocalServer.State;
using CardClient.Net.AccountSdk;
using CardClient.Shell;
using Newtonsoft.Json;

namespace CardClient.Tests.Support;

/// <summary>
/// Base of the account SDK's tests: a local server whose account service the client's settings point at
/// (written into a resource folder of the test's own), a listener that keeps every result, and a reader
/// of the login window.
/// </summary>
public abstract class AccountSdkTest : ClientTest
{
    public const string WindowPath = "PELLIX UI(Clone)";
    public const string PanelPath = WindowPath + "/Window/Panel";
    public const string ContentPath = PanelPath + "/Content";

    protected static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    protected AccountSdkTest()
    {
        Server = LocalGameServer.StartAsync().GetAwaiter().GetResult();
        WriteSettings();
        Host.Runtime.Resources = Resources.Folder;
        Reader = new UIReader(Host);
    }

    protected LocalGameServer Server { get; }
    protected AccountServiceState Service => Server.AccountService;
    protected TempResources Resources { get; } = new();
    protected UIReader Reader { get; }
    protected RecordingListener Listener { get; } = new();

    /// <summary>The facade, made on first use (after the test has stored what it starts with).</summary>
    protected static OvAccount Account => OvAccount.Instance;

    protected static PellixSession Session => OvAccount.Instance.session;

    /// <summary>Writes the SDK settings; by default they point at this test's account service with its key.</summary>
    protected void WriteSettings(string? url = null, string? key = null, float timeoutSeconds = 30f)
    {
        var settings = new PellixInfoObject
        {
            PellixUrl = url ?? Server.AccountServiceAddress,
            ServiceId = Service.ServiceId,
            CommonAesKey = key ?? Service.CommonKeyHex,
            RequestTimeoutSeconds = timeoutSeconds,
        };
        Resources.Write("PellixInfo.json", JsonConvert.SerializeObject(settings));
    }

    /// <summary>A member number and token stored as an earlier run left them.</summary>
    protected void StoreSignIn(long ovsn, string token)
    {
        Host.Runtime.Store.SetString(PellixSession.OvsnKey, ovsn.ToString(CultureInfo.InvariantCulture));
        EncryptedPrefs.SetString(PellixSession.OvTokenKey, token);
    }

    protected string? StoredOvsn => Host.Runtime.Store.HasKey(PellixSession.OvsnKey) ? Host.Runtime.Store.GetString(PellixSession.OvsnKey) : null;

    protected string? StoredToken => EncryptedPrefs.GetString(PellixSession.OvTokenKey);

    protected void RunUntil(Func<bool> condition, string what) =>
        Assert.True(Host.RunUntil(condition, Patience), "timed out waiting for " + what);

    /// <summary>Steps until the listener has heard as many results.</summary>
    protected OvResult RunUntilResult(int count = 1)
    {
        RunUntil(() => Listener.Results.Count >= count, $"result {count}");
        return Listener.Results[count - 1];
    }

    protected string ScreenPath(string template) => $"{ContentPath}/{template}(Clone)";

    protected bool WindowIsOpen => Reader.Find(WindowPath) is { } node && node.ActiveInHierarchy;

    protected bool IsLoading => Reader.IsShown(PanelPath + "/LoadingOverlay");

    public override void Dispose()
    {
        Server.Dispose();
        Resources.Dispose();
        base.Dispose();
    }
}

/// <summary>A listener that keeps what it hears.</summary>
public sealed class RecordingListener : IOvListener
{
    public List<OvResult> Results { get; } = new();

    /// <summary>Answer records handed straight to a request's callback.</summary>
    public List<PellixResult> Answers { get; } = new();

    public void OnResult(OvResult result) => Results.Add(result);

    public void Keep(PellixResult answer) => Answers.Add(answer);
}
