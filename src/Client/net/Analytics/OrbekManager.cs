using CardClient.Shell;

namespace CardClient.Net;

/// <summary>
/// The analytics hook. The game calls it at fixed points; each call assembles its record (a map from text
/// keys to values) and hands it to <see cref="Sink"/>. The client has no analytics transport, so by default
/// the records are dropped and nothing leaves the client. A failure while assembling is logged and
/// swallowed: analytics never affects the game.
/// </summary>
public sealed partial class OrbekManager : Singleton<OrbekManager>
{
    private const string ErrorLine = "Zandrix Analystics Error: {0}";

    public OrbekManager()
    {
        GameDebug.Log("<color=orange>OrbekManager Contructed!</color>");
        AccountManager.OnAccountUpdate.Subscribe(OnAccountUpdate);
    }

    /// <summary>Where the assembled records go; the default drops them.</summary>
    public IAnalyticsSink Sink { get; set; } = NullAnalyticsSink.Instance;

    /// <summary>The store's catalogue, which the store registers; none until it does.</summary>
    public IStoreCatalogue? Products { get; set; }

    /// <summary>The first account change: the player's id, once.</summary>
    public void OnAccountUpdate()
    {
        try
        {
            GameDebug.Log("<color=orange>OrbekManager::OnAccountUpdate()</color>");
            var profile = AccountManager.profile ?? throw new InvalidOperationException("no signed-in account");
            Send(nameof(OnAccountUpdate), new Dictionary<string, object>
            {
                ["developer_player_id"] = profile.userId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
            GameDebug.Log("<color=orange>OrbekManager::OnAccountUpdate - Had {0} Listeners</color>", AccountManager.OnAccountUpdate.ListenerCount);
            AccountManager.OnAccountUpdate.Unsubscribe(OnAccountUpdate);
        }
        catch (Exception e)
        {
            GameDebug.Error(ErrorLine, e);
        }
    }

    /// <summary>A bundle download starting (<paramref name="begin"/> true) or ending.</summary>
    public void ReportBundleLoading(string bundle, bool begin)
    {
        if (string.IsNullOrEmpty(bundle))
            return;
        // Both keys end with a blank: the analytics service knows them so.
        Send(nameof(ReportBundleLoading), new Dictionary<string, object>
        {
            ["bundle "] = bundle,
            ["isStart "] = begin,
        });
    }

    public void ReportError(string error)
    {
        if (string.IsNullOrEmpty(error))
            return;
        Send(nameof(ReportError), new Dictionary<string, object> { ["error_f"] = error });
    }

    /// <summary>The start-up found less free storage than it needs.</summary>
    public void ReportNotEnoughSpaceToZandrix() =>
        Send(nameof(ReportNotEnoughSpaceToZandrix), new Dictionary<string, object> { ["error_f"] = "not_enough_space" });

    private void Send(string kind, Dictionary<string, object> fields)
    {
        try
        {
            Sink.Write(new AnalyticsRecord(kind, fields));
        }
        catch (Exception e)
        {
            GameDebug.Error(ErrorLine, e);
        }
    }
}
