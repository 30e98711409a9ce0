namespace CardClient.Rules;

/// <summary>One step of a trigger's firing: an effect of the trait to run, or a further trigger to arm.</summary>
public readonly record struct TraitStage(BaseTraitEffect Effect, bool ChainedTrigger);
