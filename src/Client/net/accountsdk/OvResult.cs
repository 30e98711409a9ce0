using Newtonsoft.Json.Linq;

namespace CardClient.Net.AccountSdk;

/// <summary>
/// What every listener callback of the sign-in road receives: which operation it answers, its code (0 for
/// success, a service code, or -1 for a login that was cancelled, not offered or failed on this side) and
/// the answer written as JSON with the SDK's settings.
/// </summary>
public class OvResult
{
    public OvRequestTypeTag requestTag;
    public int errorCode;
    public JToken? resultJson;

    public OvResult()
    {
    }

    public OvResult(OvRequestTypeTag requestTag, int errorCode, JToken? resultJson)
    {
        this.requestTag = requestTag;
        this.errorCode = errorCode;
        this.resultJson = resultJson;
    }

    /// <summary>The answer record as the listener sees it: camel-case names, nulls kept, member numbers as strings.</summary>
    public static JObject JsonOf(PellixResult record) => JObject.FromObject(record, PellixConstants.Serializer);

    /// <summary>{"errorCode":-1}, the JSON of a result made here.</summary>
    public static JObject LocalFailureJson() => new() { ["errorCode"] = PellixResult.FailedCode };

    public override string ToString() => $"{requestTag} {errorCode}";
}

/// <summary>A result that also names the screen that closed.</summary>
public sealed class OvCloseResult : OvResult
{
    public string? screenName;
}

/// <summary>The parameters of the customer-service screens.</summary>
public sealed class OvCSInfo : Dictionary<string, string>
{
    public string[]? questionInfos;
}

/// <summary>A local notification.</summary>
public sealed class OvNotificationData
{
    public int notificationID;
    public string? message;
    public string? meta;
    public OvNotificationTime? time;
    public int pushType;
}

public sealed class OvNotificationTime
{
    public int year;
    public int month;
    public int day;
    public int hour;
    public int minute;
    public int sec;
}
