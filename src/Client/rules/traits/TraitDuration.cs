namespace CardClient.Rules;

/// <summary>How long an effect lasts and how many uses it has.</summary>
public class TraitDuration
{
    public TraitDurationType type = TraitDurationType.NumDurations;

    /// <summary>Matching turn boundaries left; 0 or less never counts down.</summary>
    public sbyte duration;

    /// <summary>Uses left; 0 or less in the rule set means the effect does not count uses.</summary>
    public sbyte charges;

    public TraitDuration Copy() => new() { type = type, duration = duration, charges = charges };
}
