namespace CardClient.Rules;

/// <summary>What kind of card a targeting concerns.</summary>
public enum TraitTargetType : byte
{
    Pilot = 0,
    Colossar = 1,
    Support = 2,
    BurnCard = 3,
    Secret = 4,
    Commander = 5,
    Hard = 6,
    Soft = 7,
    Light = 8,
    Medium = 9,
    Heavy = 10,
    Veloxen = 11,
    Bulwarg = 12,
    Morrack = 13,
    Glimmek = 14,
    Installation = 15,
    CardID = 16,
    AnyType = 17,
}

/// <summary>An extra condition on the targeted card.</summary>
public enum TargetTypeMod : byte
{
    HasIntercept = 0,
    HasStealth = 1,
    NotInstallation = 2,
    Piloted = 3,
    NotPiloted = 4,
    EmbarkedPilot = 5,
    IsWounded = 6,
    IsStunned = 7,
    IsDetered = 8,
    IsImmobalized = 9,
    IsActive = 10,
    NotActive = 11,
    HasAttack = 12,
    /// <summary>No modifier.</summary>
    NumMods = 13,
}

/// <summary>Whose cards, and how many, a targeting concerns.</summary>
public enum TraitTargetScope : byte
{
    Self = 0,
    UnitStack = 1,
    FriendlyUnit = 2,
    FriendlyUnitNotSelf = 3,
    EnemyUnit = 4,
    AllFriendly = 5,
    AllFriendlyNotSelf = 6,
    AllEnemy = 7,
    TriggeringUnit = 8,
    TriggerTarget = 9,
    RandomFriendly = 10,
    RandomFriendlyNotSelf = 11,
    RandomEnemy = 12,
    AnyScope = 13,
}

/// <summary>
/// Where an action or an effect aims. The numbers are part of the game-event wire format.
/// </summary>
public enum TargetableArea : byte
{
    Self = 0,
    UnitStack = 1,
    CurrentRegion = 2,
    AnyRegion = 3,
    AnyCommander = 4,
    FriendlyPerimeter = 5,
    EnemyPerimeter = 6,
    /// <summary>The shared Control region.</summary>
    Vanmark = 7,
    FriendlyRegions = 8,
    EnemyRegions = 9,
    FriendlyCommander = 10,
    EnemyCommander = 11,
    BattleField = 12,
    BattleFieldNC = 13,
    FriendlyHand = 14,
    EnemyHand = 15,
    FriendlyDiscard = 16,
    EnemyDiscard = 17,
    AnyAreas = 18,
}
