namespace CardClient.Rules;

/// <summary>The kinds of trait; the kind decides when a trait is activated.</summary>
public enum TraitType
{
    Basic = 0,
    Passive = 1,
    Deployed = 2,
    OneShot = 3,
    Assault = 4,
    LastStand = 5,
    Secret = 6,
    BurnCard = 7,
    Gear = 8,
    Upgrade = 9,
}

public enum TraitActivationReq
{
    None = 0,
    Targeted = 1,
    SelectFromDiscard = 2,
    NumReqTypes = 3,
}

/// <summary>How long an applied effect lasts; "my" and "enemy" turns count from the source card's owner.</summary>
public enum TraitDurationType
{
    Instant = 0,
    Permanent = 1,
    EndOfTurn = 2,
    EndOfMyTurn = 3,
    EndOfEnemyTurn = 4,
    StartOfTurn = 5,
    StartOfMyTurn = 6,
    StartOfEnemyTurn = 7,
    NumDurations = 8,
}

/// <summary>The match events a trigger waits for.</summary>
public enum TriggerType
{
    None = 0,
    TakeDamage = 1,
    Destroy = 2,
    Attack = 3,
    CounterAttack = 4,
    Move = 5,
    ActivateSkill = 6,
    Deploy = 7,
    Hack = 8,
    SecretTrigger = 9,
    SecretDestroy = 10,
    NewTurn = 11,
    EndTurn = 12,
    DeckDraw = 13,
    BonusDeckDraw = 14,
    SupportDraw = 15,
    BonusSupportDraw = 16,
    Discard = 17,
    ActivateDamageEffect = 18,
    ActivateHealEffect = 19,
    NumTriggerTypes = 20,
}
