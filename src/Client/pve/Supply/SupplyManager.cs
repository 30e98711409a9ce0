using CardClient.Engine.Rest;
using CardClient.Net;
using CardClient.Shell;
using Newtonsoft.Json.Linq;

namespace CardClient.PvE;

/// <summary>
/// Supply, the currency stages cost: the server grows it over time and stores it; the client asks it to
/// bring it up to date (every 300 s and before every start), and between syncs shows the stored value
/// plus the whole minutes since the last sync, up to the cap.
/// </summary>
public sealed class SupplyManager : IDisposable
{
    public const string LAST_SUPPLY_SYNC_KEY = "LastSupplySync";
    public const int MAX_TIMED_SUPPLY = 1000;

    public bool WaitingForAccountUpdate;
    public int localvalue;

    private readonly Action _onAccountUpdate;
    private bool _disposed;

    public SupplyManager()
    {
        _onAccountUpdate = OnAccountUpdate;
        AccountManager.OnAccountUpdate.Subscribe(_onAccountUpdate);
    }

    /// <summary>Server time of the last committed sync; the minimum time until the first commit.</summary>
    public DateTime LastSupplySync { get; private set; } = DateTime.MinValue;

    /// <summary>Server time of the last sync reply, waiting for the next account update; the minimum time when none.</summary>
    public DateTime LocalLastSupplySync { get; private set; } = DateTime.MinValue;

    public void RequestSupplySync() =>
        PvEServerManager.Send<OperationSupplySync>(SuccessSupplySync, static (_, _) => PvEClientManager.FailedSupplySync());

    /// <summary>
    /// The supply earned since the last committed sync: the total whole minutes on the server's clock,
    /// held so that stored plus earned never passes the cap. Before the first committed sync nothing is
    /// earned locally: the server's stored value alone counts.
    /// </summary>
    public int LocalSupply
    {
        get
        {
            var minutes = LastSupplySync == DateTime.MinValue ? 0 : (int)Math.Clamp(Math.Floor((PvEClientManager.Now - LastSupplySync).TotalMinutes), 0, MAX_TIMED_SUPPLY);
            if (minutes != localvalue)
            {
                localvalue = minutes;
                if (minutes != 0)
                    AccountManager.SendAccountUpdateEvent();
            }
            var stored = AccountManager.profile?.details?.gameProfiles is { Count: > 0 } rows ? rows[0].supply : 0;
            return Math.Clamp(MAX_TIMED_SUPPLY - stored, 0, minutes);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        AccountManager.OnAccountUpdate.Unsubscribe(_onAccountUpdate);
    }

    /// <summary>
    /// A sync reply: its time waits for the account update that brings the refreshed stored supply, and a
    /// waiting stage start goes out. A reply without a time fails the waiting start.
    /// </summary>
    private void SuccessSupplySync(RestOperation operation, RestResponse response)
    {
        var text = (operation as BaseOperation)?.Result ?? response.Text;
        GameDebug.Info("Supply Sync SUCCESS. {0}", text);
        var reply = PvEMissionsTemplateParser.ReadDocument(text);
        if (reply?[LAST_SUPPLY_SYNC_KEY] is not { Type: JTokenType.String } time)
        {
            GameDebug.Warning("The supply sync reply holds no {0}: {1}", LAST_SUPPLY_SYNC_KEY, text);
            PvEClientManager.SupplyUpdateFailed("the supply sync reply holds no time");
            return;
        }
        LocalLastSupplySync = PvEServerManager.ParseServerTime((string?)time);
        WaitingForAccountUpdate = true;
        AccountManager.OnPlayerProfileChanged();
        PvEClientManager.SupplyUpdated();
    }

    private void OnAccountUpdate()
    {
        if (!WaitingForAccountUpdate)
            return;
        LastSupplySync = LocalLastSupplySync;
        LocalLastSupplySync = DateTime.MinValue;
        WaitingForAccountUpdate = false;
    }
}
