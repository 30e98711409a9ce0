using System.Collections;
using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.Rest;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>
/// The sender of the mission-server operations. Every request answers its caller: one that cannot be sent
/// (no sender yet or any more, no signed-in session) fails its failure callback on the next frame and
/// reaches no server.
/// </summary>
public sealed class PvEServerManager
{
    public const string BASE_ADDRESS_KEY = "pve";
    public const double SERVER_TIMEOUT = 30.0;
    public const string JSON_MEDIA_TYPE = "application/json";
    public const string SERVER_TIME_FORMAT = "yyyy-MM-dd HH:mm:ss";

    private static readonly RunScoped<PvEServerManager?> me = new(() => null);

    public static PvEServerManager? Me => me.Value;

    /// <summary>Makes the sender (replacing one that exists, with a warning) and yields one frame.</summary>
    public static IEnumerator Init()
    {
        if (me.Value is not null)
            GameDebug.Warning("Attempting to create a new PvEServerManager, but one already exists!");
        me.Value = new PvEServerManager();
        yield return null;
    }

    public static void Shutdown() => me.Value = null;

    /// <summary>Sends a new operation of the type with its default values.</summary>
    public static void Send<T>(RestCallback? onSuccess, RestCallback? onFailure, RestCallback? onComplete = null)
        where T : BaseOperation, new() =>
        Send(new T(), onSuccess, onFailure, onComplete);

    public static void Send<T>(T? operation, RestCallback? onSuccess, RestCallback? onFailure, RestCallback? onComplete = null)
        where T : BaseOperation
    {
        if (operation is null)
            return;
        var refused = me.Value is null ? "the mission client is not running" : !operation.HasSession ? "no player is signed in" : null;
        if (refused is not null)
        {
            GameDebug.Warning("{0} is not sent: {1}", operation.GetType().Name, refused);
            EngineRuntime.Current.Routines.Start(FailLater(operation, refused, onFailure, onComplete));
            return;
        }
        operation.Send((op, response) =>
        {
            ServerCommunicationSuccess(op, response);
            onSuccess?.Invoke(op, response);
        }, onFailure, onComplete);
    }

    /// <summary>A hook run before every success callback.</summary>
    public static void ServerCommunicationSuccess(RestOperation operation, RestResponse response)
    {
    }

    public void CancelOperations()
    {
    }

    /// <summary>
    /// A server time: the part before the first '.', read exactly as "yyyy-MM-dd HH:mm:ss" in the
    /// invariant culture and without a time zone; the minimum time for empty or unreadable text.
    /// </summary>
    public static DateTime ParseServerTime(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return DateTime.MinValue;
        var dot = text.IndexOf('.');
        var piece = dot < 0 ? text : text[..dot];
        if (DateTime.TryParseExact(piece, SERVER_TIME_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time))
            return DateTime.SpecifyKind(time, DateTimeKind.Unspecified);
        GameDebug.Warning("Unable to parse mission stage start time. MissionStageStart={0}", piece);
        return DateTime.MinValue;
    }

    private static IEnumerator FailLater(RestOperation operation, string reason, RestCallback? onFailure, RestCallback? onComplete)
    {
        yield return null;
        var response = RestResponse.Failed(reason);
        try
        {
            onFailure?.Invoke(operation, response);
        }
        finally
        {
            onComplete?.Invoke(operation, response);
        }
    }
}
