namespace CardClient.Engine.Animation;

/// <summary>
/// Plays one layer of a controller: the current state, and during a transition the next one, mixed over
/// the blend. One transition at a time: while a blend runs no other is taken (a trigger set meanwhile
/// waits). Every step answers false when the controller was stopped or rebound under it (by an event's
/// receiver or a state behaviour), and the caller then stops the frame's work.
/// </summary>
internal sealed class LayerPlayer
{
    private readonly AnimController _owner;
    private readonly ControllerLayer _layer;
    private readonly int _index;
    private readonly StateBehaviour[][] _behaviours;
    private readonly ClipBinding?[] _bindings;
    private StatePlay _current = new();
    private StatePlay? _next;
    private StatePlay _spare = new();
    private float _blendElapsed;
    private float _blendLength;

    public LayerPlayer(AnimController owner, ControllerLayer layer, int index, PoseBinding pose)
    {
        _owner = owner;
        _layer = layer;
        _index = index;
        Weight = index == 0 ? 1f : Math.Clamp(layer.Weight, 0f, 1f);
        _behaviours = layer.States.Select(s => s.Behaviours.Select(b => b.Copy()).ToArray()).ToArray();
        _bindings = layer.States.Select(s => s.Clip is { } clip ? pose.Bind(clip) : null).ToArray();
        _current.Begin(layer.Entry, layer.States[layer.Entry]);
    }

    public float Weight { get; set; }

    public StatePlay Current => _current;
    public StatePlay? Next => _next;

    public bool InTransition => _next is not null;

    /// <summary>The next state's share of the pose during a transition (0 outside one).</summary>
    public float BlendFraction => _next is null ? 0f : _blendLength <= 0f ? 1f : Math.Clamp(_blendElapsed / _blendLength, 0f, 1f);

    /// <summary>Time, events, the end of a blend, then a new transition when one is due.</summary>
    public bool Step(float deltaTime, int generation)
    {
        if (!_current.Entered && !Enter(_current, generation))
            return false;
        if (!Advance(_current, deltaTime, generation))
            return false;
        if (_next is { } next)
        {
            if (!Advance(next, deltaTime, generation))
                return false;
            _blendElapsed += deltaTime;
            if (_blendElapsed >= _blendLength)
                return Finish(generation);
            return true;
        }
        return TryTransition(generation);
    }

    private bool Advance(StatePlay play, float deltaTime, int generation)
    {
        play.Advance(deltaTime * play.State.Speed);
        while (play.TakeDue() is { } e)
        {
            if (!_owner.Send(e, generation))
                return false;
        }
        return true;
    }

    private bool Enter(StatePlay play, int generation)
    {
        play.Entered = true;
        var info = play.Info(_index);
        foreach (var behaviour in _behaviours[play.StateIndex])
        {
            behaviour.OnStateEnter(_owner, info, _index);
            if (!_owner.IsCurrent(generation))
                return false;
        }
        // Events at the very start go out in the frame the state is entered.
        while (play.TakeDue() is { } e)
        {
            if (!_owner.Send(e, generation))
                return false;
        }
        return true;
    }

    private bool TryTransition(int generation)
    {
        // By index: the lists are read every frame, and enumerating them through their interface allocates.
        var any = _layer.AnyState;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if ((t.ToSelf || t.Destination != _current.StateIndex) && Holds(t, _current))
                return Begin(t, generation);
        }
        var own = _layer.States[_current.StateIndex].Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            if (Holds(own[i], _current))
                return Begin(own[i], generation);
        }
        _current.ExitChecked = true;
        return true;
    }

    private bool Holds(StateTransition t, StatePlay from)
    {
        if (t.ExitTime is { } exit && !ExitReached(from, exit))
            return false;
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            if (!_owner.Parameters.Holds(conditions[i]))
                return false;
        }
        return true;
    }

    // A looping state meets an exit time below 1 once per pass; otherwise from the moment it is reached on.
    private static bool ExitReached(StatePlay play, float exit)
    {
        var now = play.NormalizedTime;
        if (!(play.Clip?.IsLooping ?? false) || exit >= 1f)
            return now >= exit;
        var before = play.ExitChecked ? play.PreviousNormalizedTime : -1f;
        return Passes(now, exit) > Passes(before, exit);
    }

    private static float Passes(float normalized, float exit) => normalized < exit ? 0f : MathF.Floor(normalized - exit) + 1f;

    private bool Begin(StateTransition t, int generation)
    {
        for (var i = 0; i < t.Conditions.Count; i++)
            _owner.Parameters.Consume(t.Conditions[i]);
        // Outside a transition the spare play is free; Finish hands back the one left.
        var play = _spare;
        play.Begin(t.Destination, _layer.States[t.Destination]);
        _next = play;
        _blendElapsed = 0f;
        _blendLength = t.Blend;
        if (!Enter(play, generation))
            return false;
        return t.Blend > 0f || Finish(generation);
    }

    /// <summary>The blend is over: the state left sends what it owes, runs its exit hooks and makes way.</summary>
    private bool Finish(int generation)
    {
        var left = _current;
        _current = _next!;
        _next = null;
        _spare = left;
        return Leave(left, generation);
    }

    private bool Leave(StatePlay play, int generation)
    {
        while (play.TakeOwed() is { } e)
        {
            if (!_owner.SendOwed(e, _index, play.Clip!, generation))
                return false;
        }
        var info = play.Info(_index);
        foreach (var behaviour in _behaviours[play.StateIndex])
        {
            behaviour.OnStateExit(_owner, info, _index);
            if (!_owner.IsCurrent(generation))
                return false;
        }
        return true;
    }

    public void Sample(PoseBinding pose)
    {
        pose.BeginLayer();
        var blend = BlendFraction;
        if (_bindings[_current.StateIndex] is { } current)
            pose.Add(current, _current.SampleTime, 1f - blend);
        if (_next is { } next && _bindings[next.StateIndex] is { } coming)
            pose.Add(coming, next.SampleTime, blend);
        pose.EndLayer(Weight);
    }

    public bool UpdateBehaviours(int generation)
    {
        if (!Update(_current, generation))
            return false;
        return _next is not { } next || Update(next, generation);
    }

    private bool Update(StatePlay play, int generation)
    {
        var behaviours = _behaviours[play.StateIndex];
        if (behaviours.Length == 0)
            return true;
        var info = play.Info(_index);
        foreach (var behaviour in behaviours)
        {
            behaviour.OnStateUpdate(_owner, info, _index);
            if (!_owner.IsCurrent(generation))
                return false;
        }
        return true;
    }

    /// <summary>The layer stops: every play sends what it owes (no exit hooks run).</summary>
    public void Stop()
    {
        Owe(_current);
        if (_next is { } next)
            Owe(next);
    }

    private void Owe(StatePlay play)
    {
        while (play.TakeOwed() is { } e)
            _owner.SendOwed(e, _index, play.Clip!, generation: -1);
    }

    public void AddPlayingClips(List<ClipWeight> clips)
    {
        var blend = BlendFraction;
        if (_current.Clip is { } clip)
            clips.Add(new ClipWeight(clip, 1f - blend));
        if (_next?.Clip is { } coming)
            clips.Add(new ClipWeight(coming, blend));
    }
}
