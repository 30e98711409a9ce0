/*
 * Carries one stage's server record as flat public fields and regroups them for callers. The
 * fields are matched by name, so renaming one breaks the reading of its value. SlotCard,
 * SlotRewards and SynergyRewards turn an index into the matching numbered group, HasReward scans
 * the two reward groups, and Key converts between the four address fields and a MissionKey.
 */
namespace CardClient.PvE;

/// <summary>
/// The mission server's record of one stage, read by field name: enumerations as numbers, times as
/// server time text, up to five reward names per slot and per synergy.
/// </summary>
public sealed class MissionStageStatus
{
    /// <summary>The result code of a mission request for one key.</summary>
    public enum eMessageState
    {
        /// <summary>
        /// MissionResponse.Success is true for this value only.
        /// </summary>
        Success = 0,
        GenericFailure = 1,
        MissionNotAvailable = 2,
        InvalidCardInSlot = 3,
    }

    /// <summary>
    /// The first four numbers address the stage. Key casts region to eRegion without a range check,
    /// so an undefined number passes through.
    /// </summary>
    public int region;
    public int faction;
    public int missionid;
    public int missionstageindex;
    public int currentstate;
    /// <summary>
    /// Kept as text; PvEServerManager.ParseServerTime gives DateTime.MinValue for null or empty
    /// text.
    /// </summary>
    public string? missionstagestart;

    public int card0templateid;
    public int card0instanceid;
    public int card0success;
    public string? card0reward0;
    public string? card0reward1;
    public string? card0reward2;
    public string? card0reward3;
    public string? card0reward4;
    public int card0state;

    public int card1templateid;
    public int card1instanceid;
    public int card1success;
    public string? card1reward0;
    public string? card1reward1;
    public string? card1reward2;
    public string? card1reward3;
    public string? card1reward4;
    public int card1state;

    public int card2templateid;
    public int card2instanceid;
    public int card2success;
    public string? card2reward0;
    public string? card2reward1;
    public string? card2reward2;
    public string? card2reward3;
    public string? card2reward4;
    public int card2state;

    public string? synergy0reward0;
    public string? synergy0reward1;
    public string? synergy0reward2;
    public string? synergy0reward3;
    public string? synergy0reward4;
    public string? synergy1reward0;
    public string? synergy1reward1;
    public string? synergy1reward2;
    public string? synergy1reward3;
    public string? synergy1reward4;
    /// <summary>
    /// Effect texts are not rewards: HasReward and SynergyRewards leave them out.
    /// </summary>
    public string? synergy0Effect;
    public string? synergy1Effect;

    public int completedcount;

    /// <summary>The stage addressed by index (no stage id); setting it copies region, faction, mission and index.</summary>
    public MissionKey Key
    {
        // Each read builds a new key, so changing that key leaves the record alone. The stage id
        // is blanked, so a key assigned and then read back loses it.
        get => new((eRegion)region, faction, missionid, missionstageindex) { MissionStageID = string.Empty };
        set
        {
            region = (int)value.Region;
            faction = (int)value.MyFaction;
            missionid = value.MissionID;
            missionstageindex = value.MissionStageIndex;
        }
    }

    public bool HasReward
    {
        get
        {
            // Gaps are allowed: with only card2reward3 set, slots 0 and 1 yield nothing and slot 2
            // returns true at its fourth name.
            for (var slot = 0; slot < 3; slot++)
            {
                foreach (var name in SlotRewards(slot))
                {
                    if (!string.IsNullOrEmpty(name))
                        return true;
                }
            }
            // A synergy reward is enough even when no slot has one. The bound must match the
            // groups SynergyRewards knows.
            for (var synergy = 0; synergy < 2; synergy++)
            {
                foreach (var name in SynergyRewards(synergy))
                {
                    if (!string.IsNullOrEmpty(name))
                        return true;
                }
            }
            return false;
        }
    }

    /// <summary>
    /// An index outside 0 to 2, such as 3 from eMissionSlotID.NumMissionSlots, gives zeros instead
    /// of throwing.
    /// </summary>
    public (int TemplateId, int InstanceId, int Success, int State) SlotCard(int slot) => slot switch
    {
        0 => (card0templateid, card0instanceid, card0success, card0state),
        1 => (card1templateid, card1instanceid, card1success, card1state),
        2 => (card2templateid, card2instanceid, card2success, card2state),
        _ => (0, 0, 0, 0),
    };

    /// <summary>
    /// The array has five entries, null where no name was set, and is new on each call, so writing
    /// to it does not alter the record.
    /// </summary>
    public string?[] SlotRewards(int slot) => slot switch
    {
        0 => new[] { card0reward0, card0reward1, card0reward2, card0reward3, card0reward4 },
        1 => new[] { card1reward0, card1reward1, card1reward2, card1reward3, card1reward4 },
        2 => new[] { card2reward0, card2reward1, card2reward2, card2reward3, card2reward4 },
        _ => new string?[5],
    };

    public string?[] SynergyRewards(int synergy) => synergy switch
    {
        0 => new[] { synergy0reward0, synergy0reward1, synergy0reward2, synergy0reward3, synergy0reward4 },
        1 => new[] { synergy1reward0, synergy1reward1, synergy1reward2, synergy1reward3, synergy1reward4 },
        _ => new string?[5],
    };
}
