using System.Collections;
using CardClient.Engine;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>
/// The mission client: made once the player's session has arrived, on a node of its own kept across
/// scene loads. It boots the campaign in a fixed order (template, regions and slot rules, server clock,
/// reputation, rule set and profile, supply, cards, active missions), then holds what the mission screens
/// ask for, sends every mission request, applies the statuses, ticks the stage timers and announces
/// finished stages. A failed request marks it broken (the atomic error); the next entry into the mission
/// screen rebuilds it.
/// </summary>
public sealed partial class PvEClientManager : Component
{
    public const string NODE_NAME = "PvEClientManager";
    public const string SERVER_TIME_FORMAT = PvEServerManager.SERVER_TIME_FORMAT;
    public const string EMPTY_JSON = "{}";
    public const string EMPTY_JSON_ARR = "[]";
    public const float SUPPLY_SYNC_SEC = 300.0f;
    public const int MISSIONS_TO_PROCESS_PER_FRAME = 5;
    public const int CARD_REVIVE_COST = 1;
    public const string PVE_MESSAGE_MISSION_COMPLETE = "MissionCompleted";
    public const float MISSION_UPDATE_SECONDS = 0.5f;

    public enum ePvEState
    {
        Initialize = 0,
        LoadMissionTemplateData = 1,
        GetServerTime = 2,
        GetReputation = 3,
        WaitForReputation = 4,
        LoadInventory = 5,
        WaitForInventory = 6,
        WaitForRulesetAndProfile = 7,
        GetActiveMissions = 8,
        WaitForActiveMissions = 9,
        Ready = 10,
    }

    private static readonly RunScoped<PvEClientManager?> me = new(() => null);

    public Dictionary<eRegion, Region> _Regions = new();
    public PvEConditionalManager? _ConditionalManager;
    public SupplyManager? _SupplyManager;
    public bool IsReputationReceived;
    public bool IsServerTimeReceived;
    public bool IsActiveMissionReceived;
    public bool AreRegionsInitilized;
    public bool IsRulesetLoaded;
    public bool IsProfileLoaded;
    public bool WasAtomicError;
    public ePvEState PvEState = ePvEState.Initialize;
    public DateTime ServerTime = DateTime.MinValue;
    public TimeSpan ServerTimeDifference = TimeSpan.Zero;

    private float _missionUpdateTimer;
    private Routine? _serverTimeRoutine;
    private Action? _onProfileLoaded;
    private Action? _onRulesetLoaded;
    private bool _subscribed;

    public static PvEClientManager? Me => me.Value.Alive() ? me.Value : null;

    public static Node? Obj => Me?.Node;

    public PvEConditionalManager? ConditionalManager => _ConditionalManager;

    public static bool IsReady => Me is { PvEState: ePvEState.Ready };

    /// <summary>This client has finished its boot (the stage statuses refresh the cards only then).</summary>
    public bool IsClientReady => PvEState == ePvEState.Ready;

    /// <summary>The server's clock: the device's clock plus the difference measured at boot; the minimum time without a client.</summary>
    public static DateTime Now => Me is { } client ? PvELinks.DeviceClock() + client.ServerTimeDifference : DateTime.MinValue;

    /// <summary>The supply earned since the last sync; 0 without a client or supply manager.</summary>
    public static int LocalSupply => Me?._SupplyManager?.LocalSupply ?? 0;

    /// <summary>Makes the mission client and starts its boot, unless one exists.</summary>
    public static void Init()
    {
        if (Me is not null)
            return;
        var world = EngineRuntime.Current.World;
        var node = new Node(NODE_NAME);
        world.PersistentScene.AddRoot(node);
        var client = node.AddComponent<PvEClientManager>();
        client.StartRoutine(client.Boot());
    }

    public static void Shutdown()
    {
        if (Obj is { } node)
            node.Scene?.World.Destroy(node);
    }

    public static void ReInit() => PvEReinitializer.ReInit();

    /// <summary>Runs a routine on the mission client; nothing without one.</summary>
    public static void StartPvERoutine(IEnumerator? routine)
    {
        if (routine is not null && Me is { IsActiveAndEnabled: true } client)
            client.StartRoutine(routine);
    }

    public void OnRulesetLoaded() => IsRulesetLoaded = true;

    public void OnProfileLoaded() => IsProfileLoaded = true;

    /// <summary>A rebuilt client hears neither notice again.</summary>
    public void HACK_SetReInitLoadedFlags()
    {
        IsRulesetLoaded = true;
        IsProfileLoaded = true;
    }

    /// <summary>The mission screen opens: a broken client is rebuilt, a ready one fetches the active missions again.</summary>
    public static void OnEnterMissions()
    {
        if (Me is not { } client)
            return;
        if (client.WasAtomicError)
        {
            PvEReinitializer.ReInit();
            return;
        }
        if (client.PvEState == ePvEState.Ready)
            client.RefreshActiveMissions();
    }

    public static void OnExitMissions()
    {
    }

    public void RefreshActiveMissions()
    {
        IsActiveMissionReceived = false;
        PvEState = ePvEState.GetActiveMissions;
    }

    protected override void OnCreate() => me.Value = this;

    protected override void OnRemove()
    {
        if (_subscribed && PvELinks.MainScreen is { } main)
            main.Unsubscribe(_onProfileLoaded!, _onRulesetLoaded!);
        _subscribed = false;
        PvEServerManager.Shutdown();
        PvEMissionsTemplateParser.Shutdown();
        ReputationManager.Shutdown();
        StopRoutine(_serverTimeRoutine);
        _SupplyManager?.Dispose();
        _SupplyManager = null;
        if (ReferenceEquals(me.Value, this))
            me.Value = null;
    }

    protected override void Tick()
    {
        HandlePvEState();
        OfferWantedInventoryRefresh();
    }

    private IEnumerator Boot()
    {
        _onProfileLoaded = OnProfileLoaded;
        _onRulesetLoaded = OnRulesetLoaded;
        if (PvELinks.MainScreen is { } main)
        {
            main.Subscribe(_onProfileLoaded, _onRulesetLoaded);
            _subscribed = true;
        }
        // The rule set may have arrived before the client was made: its notice has gone by then.
        if (GameShell.HasRuleset())
            IsRulesetLoaded = true;
        yield return PvEServerManager.Init();
        yield return PvEMissionsTemplateParser.Init();
        _serverTimeRoutine = StartRoutine(RequestServerTime());
        StartRoutine(PvEMissionsTemplateParser.ParseInvalidTemplateData());
        PvEState = ePvEState.Initialize;
        World?.KeepAcrossLoads(Node);
    }

    private IEnumerator RequestServerTime()
    {
        PvEServerManager.Send<OperationGetServerTime>(OnServerTime, static (_, _) => FailedRequestServerTimer());
        yield break;
    }

    private void HandlePvEState()
    {
        switch (PvEState)
        {
            case ePvEState.Initialize:
                if (!string.IsNullOrEmpty(BaseAddresses.Rest(PvEServerManager.BASE_ADDRESS_KEY)))
                    PvEState = ePvEState.LoadMissionTemplateData;
                break;
            case ePvEState.LoadMissionTemplateData:
                if (!PvEMissionsTemplateParser.IsDataRead(PvEMissionsTemplateParser.eTemplateData.MissionData))
                    break;
                StartRoutine(InitRegions());
                _ConditionalManager = new PvEConditionalManager();
                PvEState = ePvEState.GetServerTime;
                break;
            case ePvEState.GetServerTime:
                if (IsServerTimeReceived)
                    PvEState = ePvEState.GetReputation;
                break;
            case ePvEState.GetReputation:
                ReputationManager.Create();
                RequestReputation();
                PvEState = ePvEState.WaitForReputation;
                break;
            case ePvEState.WaitForReputation:
                if (IsReputationReceived)
                    PvEState = ePvEState.WaitForRulesetAndProfile;
                break;
            case ePvEState.WaitForRulesetAndProfile:
                if (!IsRulesetLoaded || !IsProfileLoaded)
                    break;
                _SupplyManager?.Dispose();
                _SupplyManager = new SupplyManager();
                StartRoutine(UpdateSupplySync());
                PvEState = ePvEState.LoadInventory;
                break;
            case ePvEState.LoadInventory:
                OfferInventoryRequest(boot: true);
                break;
            case ePvEState.GetActiveMissions:
                if (!AreRegionsInitilized)
                    break;
                RequestActiveMissions();
                PvEState = ePvEState.WaitForActiveMissions;
                break;
            case ePvEState.WaitForActiveMissions:
                if (IsActiveMissionReceived)
                    PvEState = ePvEState.Ready;
                break;
            case ePvEState.Ready:
                TickStages();
                break;
        }
    }

    private void TickStages()
    {
        _missionUpdateTimer += World?.Runtime.Clock.DeltaTime ?? 0f;
        if (_missionUpdateTimer < MISSION_UPDATE_SECONDS)
            return;
        _missionUpdateTimer = 0f;
        foreach (var region in _Regions.Values.ToArray())
            region.UpdateActiveMissions();
    }

    /// <summary>The tree from "DT_MissionStage", five rows a frame.</summary>
    private IEnumerator InitRegions()
    {
        _Regions = new Dictionary<eRegion, Region>();
        if (PvEMissionsTemplateParser.Page(PvEMissionsTemplateParser.Page_Missions) is { } page)
            yield return page.ForEachRowRoutine<PvEClientManager>(static (row, client) => client.AddStageRow(row), this, MISSIONS_TO_PROCESS_PER_FRAME);
        AreRegionsInitilized = true;
    }

    /// <summary>A stage row joins its region (made on first use); rows without a region, a mission id or a known faction are passed over.</summary>
    public void AddStageRow(TemplateRow row) => AddStageRow(_Regions, row);

    public static void AddStageRow(Dictionary<eRegion, Region> regions, TemplateRow row)
    {
        var regionName = row.String("Region", string.Empty);
        if (regionName.Length == 0 || !Util.TryParseEnum(regionName, out eRegion region, eRegion.NumRegions) || region == eRegion.NumRegions)
            return;
        var missionID = row.Int("MissionID", -1);
        if (missionID == -1 || !Util.TryConvertToFaction(row.String("Faction", string.Empty), out var faction))
            return;
        if (!regions.TryGetValue(region, out var holder))
        {
            holder = new Region(region);
            regions[region] = holder;
        }
        holder.AddMissionStage(faction, missionID, row);
    }

    /// <summary>Asks the supply manager for a sync every 300 s of game time.</summary>
    private IEnumerator UpdateSupplySync()
    {
        while (true)
        {
            _SupplyManager?.RequestSupplySync();
            yield return new WaitForSeconds(SUPPLY_SYNC_SEC);
        }
    }
}
