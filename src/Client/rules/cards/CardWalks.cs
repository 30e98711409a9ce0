namespace CardClient.Rules;

/// <summary>
/// The effects of a card's own traits (traits in order, then each trait's effects in order) and its
/// applied effects (oldest first), walked with <c>foreach</c> without an iterator object; empty entries
/// are passed over.
/// </summary>
internal readonly struct OwnEffects(BaseTrait?[]? traits)
{
    public Enumerator GetEnumerator() => new(traits);

    public struct Enumerator(BaseTrait?[]? traits)
    {
        private int _trait = -1;
        private int _effect = -1;
        private List<BaseTraitEffect>? _effects;

        public BaseTraitEffect Current { get; private set; } = null!;

        public bool MoveNext()
        {
            if (traits is null)
                return false;
            while (true)
            {
                if (_effects is not null)
                {
                    while (++_effect < _effects.Count)
                    {
                        if (_effects[_effect] is { } effect)
                        {
                            Current = effect;
                            return true;
                        }
                    }
                    _effects = null;
                }
                if (++_trait >= traits.Length)
                    return false;
                _effects = traits[_trait]?.effects;
                _effect = -1;
            }
        }
    }
}

/// <summary>A card's applied effects, oldest first, empty entries passed over (see <see cref="OwnEffects"/>).</summary>
internal readonly struct AppliedEffects(List<ActiveTrait>? list)
{
    public Enumerator GetEnumerator() => new(list);

    public struct Enumerator(List<ActiveTrait>? list)
    {
        private int _index = -1;

        public ActiveTrait Current { get; private set; } = null!;

        public bool MoveNext()
        {
            if (list is null)
                return false;
            while (++_index < list.Count)
            {
                if (list[_index] is { } active)
                {
                    Current = active;
                    return true;
                }
            }
            return false;
        }
    }
}
