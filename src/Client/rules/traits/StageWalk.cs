namespace CardClient.Rules;

/// <summary>
/// The stages of a trait's activation or of a trigger's firing (see <see cref="BaseTrait.GetActivationOrder"/>
/// and <see cref="BaseTrait.GetFiringStages"/>), walked with <c>foreach</c> without a list.
/// </summary>
internal readonly struct StageWalk(List<BaseTraitEffect> effects, int first, int max, bool firing, BaseTrait? trait = null)
{
    public Enumerator GetEnumerator() => new(effects, first, max, firing, trait);

    public struct Enumerator(List<BaseTraitEffect> effects, int first, int max, bool firing, BaseTrait? trait)
    {
        private readonly int _first = first;
        private int _stage = first;
        private int _index = -1;
        private bool _done;

        public TraitStage Current { get; private set; }

        public bool MoveNext()
        {
            if (_done)
                return false;
            // With no priority above 0 every effect runs once, in list order.
            if (max == 0)
            {
                while (++_index < effects.Count)
                {
                    if (effects[_index] is { } effect)
                    {
                        Current = new TraitStage(effect, false);
                        return true;
                    }
                }
                _done = true;
                return false;
            }
            // An activation runs the stages 0 to the highest; a firing stops below it.
            var last = firing ? max - 1 : max;
            while (_stage <= last)
            {
                if (_index == -1 && firing && _stage > _first && trait!.GetTrigger(Stat8.Wrap(_stage)) is { } chained)
                {
                    _done = true;
                    Current = new TraitStage(chained, true);
                    return true;
                }
                while (++_index < effects.Count)
                {
                    if (effects[_index] is { } effect && effect.priority == _stage)
                    {
                        Current = new TraitStage(effect, false);
                        return true;
                    }
                }
                _index = -1;
                _stage++;
            }
            _done = true;
            return false;
        }
    }
}
