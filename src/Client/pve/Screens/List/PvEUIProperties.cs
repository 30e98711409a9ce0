/*
 * Supplies the mission views with fixed lookup values: tutorial mission keys, colours by mission
 * type and rarity, and a stage's pip state. The methods keep no state and map their argument
 * straight to a value, with a fallback for null or unlisted input, so a view can call them before
 * its mission is known.
 */
using CardClient.Engine;

namespace CardClient.PvE;

/// <summary>The keys of the two tutorial missions and the colours of mission types and rarities.</summary>
public static class PvEUIProperties
{
    // A key is a record with public fields: each read makes a fresh one.
    public static MissionKey TUTORIAL_MISSION_KEY_01 => new(eRegion.Velmora, Rules.Faction.Harrowan, 1);
    public static MissionKey TUTORIAL_MISSION_KEY_02 => new(eRegion.DeepSpace, Rules.Faction.Harrowan, 2);

    public static readonly Color MISSION_TYPE_COLOR_DEFAULT = Rgb(74, 105, 130);
    public static readonly Color MISSION_TYPE_COLOR_STORY = Rgb(72, 113, 107);
    public static readonly Color MISSION_TYPE_COLOR_ELECTIVE = Rgb(124, 105, 119);
    public static readonly Color MISSION_TYPE_COLOR_GUILD = Rgb(170, 132, 46);
    public static readonly Color MISSION_RARITY_COLOR_COMMON = Rgb(89, 127, 70);
    public static readonly Color MISSION_RARITY_COLOR_UNCOMMON = Rgb(38, 120, 168);
    public static readonly Color MISSION_RARITY_COLOR_RARE = Rgb(123, 85, 172);
    public static readonly Color MISSION_RARITY_COLOR_VERY_RARE = Rgb(255, 139, 0);

    public static Color GetMissionTypeColor(Mission? mission)
    {
        // No mission and a mission with none of the three flags look the same: both get the
        // default colour.
        if (mission is null)
            return MISSION_TYPE_COLOR_DEFAULT;
        // The order of the tests is the priority: a mission that is both progression and guild
        // gets the story colour.
        if (mission.IsProgression)
            return MISSION_TYPE_COLOR_STORY;
        if (mission.IsElective)
            return MISSION_TYPE_COLOR_ELECTIVE;
        return mission.IsGuild ? MISSION_TYPE_COLOR_GUILD : MISSION_TYPE_COLOR_DEFAULT;
    }

    /// <summary>
    /// A rarity outside the four named ones gives white instead of throwing.
    /// </summary>
    public static Color RarityColor(MissionStageData.eVisibilityRarity rarity) => rarity switch
    {
        MissionStageData.eVisibilityRarity.Common => MISSION_RARITY_COLOR_COMMON,
        MissionStageData.eVisibilityRarity.Uncommon => MISSION_RARITY_COLOR_UNCOMMON,
        MissionStageData.eVisibilityRarity.Rare => MISSION_RARITY_COLOR_RARE,
        MissionStageData.eVisibilityRarity.VeryRare => MISSION_RARITY_COLOR_VERY_RARE,
        _ => Color.White,
    };

    /// <summary>A pip's state for a stage: 0 locked, 1 available, 2 in progress, 3 done.</summary>
    public static int PipState(MissionStage? stage) => stage?.State switch
    {
        eMissionStageState.Available => 1,
        eMissionStageState.InProgress => 2,
        eMissionStageState.Finished or eMissionStageState.Rewarded or eMissionStageState.Finalized => 3,
        _ => 0,
    };

    /// <summary>
    /// Scales 0-255 channels to 0-1 at full opacity: 255, 139, 0 becomes 1, about 0.545, 0. The
    /// float divisor matters, as integer division would turn 139 into 0.
    /// </summary>
    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
