using CardClient.Engine.Rest;
using CardClient.Engine.Web;
using CardClient.Rules;

namespace CardClient.PvE;

// The mission server's operations, one record per request. Every parameter travels as a query field named
// like the field; the POSTs send no body.

/// <summary>GET "/missions": the template's version check; the reply is {"Version", "Data"}.</summary>
[RestMethod(WebMethod.Get, "/missions")]
[RestContentType(PvEServerManager.JSON_MEDIA_TYPE)]
public sealed class OperationGetMissionData : BaseOperation
{
    /// <summary>The version stored with the cached template, sent as it was stored; empty when none is.</summary>
    [RestQuery] public string shaHash = string.Empty;
}

/// <summary>GET "/servertime": the server's clock as text, not JSON.</summary>
[RestMethod(WebMethod.Get, "/servertime")]
[RestContentType(PvEServerManager.JSON_MEDIA_TYPE)]
public sealed class OperationGetServerTime : BaseOperation
{
}

/// <summary>GET "/reputation": a list of reputation entries.</summary>
[RestMethod(WebMethod.Get, "/reputation")]
[RestContentType(PvEServerManager.JSON_MEDIA_TYPE)]
public sealed class OperationGetReputation : BaseOperation
{
}

/// <summary>GET "/activemissions": the statuses of the stages the player can see.</summary>
[RestMethod(WebMethod.Get, "/activemissions")]
[RestContentType(PvEServerManager.JSON_MEDIA_TYPE)]
public sealed class OperationGetActiveMissions : BaseOperation
{
}

/// <summary>A POST that names one stage by its key, written once as the key's JSON text.</summary>
public abstract class KeyedOperation : BaseOperation
{
    [RestQuery] public string Key = string.Empty;

    protected KeyedOperation()
    {
    }

    protected KeyedOperation(MissionKey key) => Key = JsonMapper.Write(key);
}

/// <summary>
/// POST "/startmission": the stage and its cards in slot order, filled as a chain: the bonus-1 card only
/// with a required one, the bonus-2 card only with a bonus-1 one.
/// </summary>
[RestMethod(WebMethod.Post, "/startmission")]
public sealed class OperationMissionStart : KeyedOperation
{
    [RestQuery] public int RequiredCardTemplateId;
    [RestQuery] public int RequiredCardInstanceId;
    [RestQuery] public int BonusCard1TemplateId;
    [RestQuery] public int BonusCard1InstanceId;
    [RestQuery] public int BonusCard2TemplateId;
    [RestQuery] public int BonusCard2InstanceId;

    public OperationMissionStart()
    {
    }

    public OperationMissionStart(MissionKey key, CardId? required, CardId? bonus1, CardId? bonus2)
        : base(key)
    {
        if (required is null)
            return;
        RequiredCardTemplateId = required.Templateid;
        RequiredCardInstanceId = required.Instanceid;
        if (bonus1 is null)
            return;
        BonusCard1TemplateId = bonus1.Templateid;
        BonusCard1InstanceId = bonus1.Instanceid;
        if (bonus2 is null)
            return;
        BonusCard2TemplateId = bonus2.Templateid;
        BonusCard2InstanceId = bonus2.Instanceid;
    }
}

[RestMethod(WebMethod.Post, "/cancelmission")]
public sealed class OperationMissionCancel : KeyedOperation
{
    public OperationMissionCancel()
    {
    }

    public OperationMissionCancel(MissionKey key) : base(key)
    {
    }
}

[RestMethod(WebMethod.Post, "/completemission")]
public sealed class OperationMissionComplete : KeyedOperation
{
    public OperationMissionComplete()
    {
    }

    public OperationMissionComplete(MissionKey key) : base(key)
    {
    }
}

/// <summary>POST "/revivecard": brings a casualty back; the reply is not read.</summary>
[RestMethod(WebMethod.Post, "/revivecard")]
public sealed class OperationReviveCard : BaseOperation
{
    [RestQuery] public int TemplateId;
    [RestQuery] public int InstanceId;
}

/// <summary>POST "/supply": brings the stored supply up to date; the reply is {"LastSupplySync": time}.</summary>
[RestMethod(WebMethod.Post, "/supply")]
public sealed class OperationSupplySync : BaseOperation
{
}

[RestMethod(WebMethod.Post, "/debug_resetallmissions")]
public sealed class Debug_OperationResetAllMissions : BaseOperation
{
}

[RestMethod(WebMethod.Post, "/debug_completeallmissions")]
public sealed class Debug_OperationCompleteAllMissions : BaseOperation
{
}

[RestMethod(WebMethod.Post, "/debug_activatemission")]
public sealed class Debug_OperationActivateMission : KeyedOperation
{
    public Debug_OperationActivateMission()
    {
    }

    public Debug_OperationActivateMission(MissionKey key) : base(key)
    {
    }
}

[RestMethod(WebMethod.Post, "/debug_completemission")]
public sealed class Debug_OperationCompleteMission : KeyedOperation
{
    public Debug_OperationCompleteMission()
    {
    }

    public Debug_OperationCompleteMission(MissionKey key) : base(key)
    {
    }
}

[RestMethod(WebMethod.Post, "/debug_addcurrency")]
public sealed class Debug_OperationAddCurrency : BaseOperation
{
    [RestQuery] public int Supply;
    [RestQuery] public int Tokens;
    [RestQuery] public int Credits;
}

[RestMethod(WebMethod.Post, "/debug_calcelectivemissions")]
public sealed class Debug_OperationCalcElectiveMissions : BaseOperation
{
}
