namespace CardClient.Engine.Animation;

/// <summary>What a layer plays: a state, how long it lasts and how far it has come.</summary>
public readonly record struct AnimStateInfo(string Name, int Layer, float Length, float NormalizedTime, float Speed, bool IsLooping)
{
    /// <summary>False for the empty answer (no state, or no next state outside a transition).</summary>
    public bool IsValid => Name is not null;

    public bool IsName(string name) => Name is not null && string.Equals(Name, name, StringComparison.Ordinal);
}

/// <summary>A clip that plays on a layer now and its share of the layer's pose.</summary>
public readonly record struct ClipWeight(AnimationClip Clip, float Weight);
