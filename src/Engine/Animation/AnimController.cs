using CardClient.Engine.Logging;

namespace CardClient.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimationController"/> on its node: the layers' state machines, their clips on the
/// nodes below, events sent by name to the components of this node, and the states' behaviours. It
/// binds on first need while active (<see cref="IsInitialized"/>) and steps after the frame's ticks and
/// routines, with the scaled frame time times <see cref="Speed"/>. When it stops (hidden, disabled,
/// destroyed, rebound), every clip that plays once sends the events it has not reached, so that nobody
/// waits for them forever; shown again it starts afresh in the entry states with default parameters.
/// </summary>
public sealed class AnimController : Component
{
    /// <summary>The controller asset this node plays.</summary>
    public AnimationController? Controller;

    private AnimationController? _bound;
    private ParameterValues? _values;
    private LayerPlayer[] _layers = Array.Empty<LayerPlayer>();
    private PoseBinding? _pose;
    private int _generation;
    private float _speed = 1f;
    private HashSet<string>? _unreceived;
    private (int Layer, AnimationClip Clip)? _owing;

    /// <summary>Bound to its controller and playing (binds now when it can).</summary>
    public bool IsInitialized => EnsureBound();

    /// <summary>Playback speed of every layer; 0 or more (a value that is not a number is refused).</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value))
            {
                PlatformLog.Warning($"Animation speed {value} refused on '{Name}'", "Animation");
                return;
            }
            _speed = MathF.Max(0f, value);
        }
    }

    public int LayerCount => EnsureBound() ? _layers.Length : Controller?.Layers.Count ?? 0;

    internal ParameterValues Parameters => _values!;

    /// <summary>Stops and binds again: entry states, default parameters, clip paths looked up afresh.</summary>
    public void Rebind()
    {
        Unbind();
        EnsureBound();
    }

    public bool HasParameter(string name) => Controller?.IndexOfParameter(name) >= 0;

    public bool HasParameter(string name, AnimParameterType type) =>
        Controller is { } c && c.IndexOfParameter(name) is var i and >= 0 && c.Parameters[i].Type == type;

    public void SetTrigger(string name) => SetFlag(name, AnimParameterType.Trigger, true);

    public void ResetTrigger(string name) => SetFlag(name, AnimParameterType.Trigger, false);

    public void SetBool(string name, bool value) => SetFlag(name, AnimParameterType.Bool, value);

    public bool GetBool(string name) => Index(name, AnimParameterType.Bool, quiet: true) is var i and >= 0 && _values!.GetFlag(i);

    public void SetInteger(string name, int value)
    {
        if (Index(name, AnimParameterType.Int) is var i and >= 0)
            _values!.SetInt(i, value);
    }

    public int GetInteger(string name) => Index(name, AnimParameterType.Int, quiet: true) is var i and >= 0 ? _values!.GetInt(i) : 0;

    public void SetFloat(string name, float value)
    {
        if (Index(name, AnimParameterType.Float) is var i and >= 0)
            _values!.SetFloat(i, value);
    }

    public float GetFloat(string name) => Index(name, AnimParameterType.Float, quiet: true) is var i and >= 0 ? _values!.GetFloat(i) : 0f;

    /// <summary>The state the layer plays now (during a transition, the one being left).</summary>
    public AnimStateInfo GetCurrentStateInfo(int layer) =>
        Layer(layer) is { } l ? l.Current.Info(layer) : default;

    /// <summary>The state a transition leads to; the empty answer outside a transition.</summary>
    public AnimStateInfo GetNextStateInfo(int layer) =>
        Layer(layer)?.Next is { } next ? next.Info(layer) : default;

    public bool IsInTransition(int layer) => Layer(layer)?.InTransition ?? false;

    /// <summary>Fills <paramref name="clips"/> (emptied first) with the clips the layer plays now and their weights; answers how many.</summary>
    /// <remarks>While a clip that was left early sends what it owes, it is the one clip playing on its layer.</remarks>
    public int GetPlayingClips(int layer, List<ClipWeight> clips)
    {
        clips.Clear();
        if (_owing is { } owing && owing.Layer == layer)
            clips.Add(new ClipWeight(owing.Clip, 1f));
        else
            Layer(layer)?.AddPlayingClips(clips);
        return clips.Count;
    }

    public float GetLayerWeight(int layer) => Layer(layer)?.Weight ?? 0f;

    /// <summary>Sets a layer's share of the pose (0 to 1); the first layer always counts whole.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (layer > 0 && Layer(layer) is { } l)
            l.Weight = Math.Clamp(weight, 0f, 1f);
    }

    protected internal override void LateTick()
    {
        if (EnsureBound())
            Step(World!.Runtime.Clock.DeltaTime);
    }

    protected internal override void OnDeactivate() => Unbind();

    /// <summary>One step of every layer by <paramref name="deltaTime"/> scaled seconds, then the pose.</summary>
    internal void Step(float deltaTime)
    {
        var generation = _generation;
        var dt = deltaTime * _speed;
        foreach (var layer in _layers)
        {
            if (!layer.Step(dt, generation))
                return;
        }
        var pose = _pose!;
        pose.BeginFrame();
        foreach (var layer in _layers)
            layer.Sample(pose);
        pose.Apply();
        if (!IsCurrent(generation))
            return;
        foreach (var layer in _layers)
        {
            if (!layer.UpdateBehaviours(generation))
                return;
        }
    }

    internal bool IsCurrent(int generation) => generation == _generation;

    /// <summary>Sends one clip event to this node's components; false when the controller stopped or was rebound meanwhile.</summary>
    internal bool Send(AnimationEvent e, int generation)
    {
        var rethrow = World?.Runtime.Options.RethrowComponentErrors ?? false;
        if (AnimationEventSender.Send(Node, e, rethrow) == 0 && (_unreceived ??= new HashSet<string>(StringComparer.Ordinal)).Add(e.FunctionName))
            PlatformLog.Warning($"Animation event '{e.FunctionName}' has no receiver on '{Node.Path}'", "Animation");
        return IsCurrent(generation);
    }

    /// <summary>Sends an event a play left early owes, with its clip reported as the one playing on its layer.</summary>
    internal bool SendOwed(AnimationEvent e, int layer, AnimationClip clip, int generation)
    {
        var outer = _owing;
        _owing = (layer, clip);
        try
        {
            return Send(e, generation);
        }
        finally
        {
            _owing = outer;
        }
    }

    private bool EnsureBound()
    {
        if (_bound is not null && ReferenceEquals(_bound, Controller))
            return true;
        if (_bound is not null)
            Unbind();
        if (Controller is null || !IsActiveAndEnabled || IsDestroyed)
            return false;
        _generation++;
        _bound = Controller;
        _values = new ParameterValues(Controller);
        _pose = new PoseBinding(Node);
        var layers = new LayerPlayer[Controller.Layers.Count];
        for (var i = 0; i < layers.Length; i++)
            layers[i] = new LayerPlayer(this, Controller.Layers[i], i, _pose);
        _layers = layers;
        foreach (var missing in _pose.Missing)
            PlatformLog.Warning($"'{Node.Path}': {missing}", "Animation");
        return true;
    }

    private void Unbind()
    {
        if (_bound is null)
            return;
        var layers = _layers;
        _generation++;
        _bound = null;
        _layers = Array.Empty<LayerPlayer>();
        _pose = null;
        _values = null;
        // Last, with the old plays: a receiver may bind this controller anew meanwhile.
        foreach (var layer in layers)
            layer.Stop();
    }

    private LayerPlayer? Layer(int layer) => EnsureBound() && layer >= 0 && layer < _layers.Length ? _layers[layer] : null;

    private void SetFlag(string name, AnimParameterType type, bool value)
    {
        if (Index(name, type) is var i and >= 0)
            _values!.SetFlag(i, value);
    }

    private int Index(string name, AnimParameterType type, bool quiet = false)
    {
        if (!EnsureBound())
        {
            if (!quiet)
                PlatformLog.Warning($"'{Name}' is not playing a controller: {type} '{name}' not set", "Animation");
            return -1;
        }
        var i = _bound!.IndexOfParameter(name);
        if (i >= 0 && _bound.Parameters[i].Type == type)
            return i;
        if (!quiet)
            PlatformLog.Warning(i < 0 ? $"Parameter '{name}' does not exist on '{Name}'" : $"Parameter '{name}' of '{Name}' is not a {type}", "Animation");
        return -1;
    }
}
