namespace CardClient.PvE;

/// <summary>The campaign's regions; <see cref="NumRegions"/> stands for none (and for a faction-wide value).</summary>
public enum eRegion
{
    Velmora = 0,
    Swampland = 1,
    DeepSpace = 2,
    Quenreth = 3,
    Kraken = 4,
    Coliseum = 5,
    Badlands = 6,
    Epic = 7,
    Ops = 8,
    TEST = 9,
    NumRegions = 10,
}

/// <summary>A stage's state as the mission server keeps it (one local step: a running stage whose time is up is finished).</summary>
public enum eMissionStageState
{
    Unavailable = 0,
    Available = 1,
    InProgress = 2,
    Finished = 3,
    Rewarded = 4,
    Finalized = 5,
}

/// <summary>The three slots of a stage: the required one and two bonus slots.</summary>
public enum eMissionSlotID
{
    Primary = 0,
    Secondary = 1,
    Tertiary = 2,
    NumMissionSlots = 3,
}

/// <summary>The outcome of one slot.</summary>
public enum eMissionSlotState
{
    Open = 0,
    Active = 1,
    Success = 2,
    Fail = 3,
    NumStates = 4,
}
