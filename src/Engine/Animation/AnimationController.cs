using CardClient.Engine.Content;

namespace CardClient.Engine.Animation;

public enum AnimParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A flag that stays set until a transition that tests it is taken (or it is reset).</summary>
    Trigger,
}

public sealed record AnimParameter(string Name, AnimParameterType Type, float DefaultFloat = 0f, int DefaultInt = 0, bool DefaultBool = false);

public enum ConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>A test of one parameter (by its index in the controller).</summary>
public sealed record TransitionCondition(int Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A way from one state to another: taken when all its conditions hold and, with an exit time, once the
/// state's normalized time has reached it. Over <see cref="Blend"/> seconds the two states are mixed.
/// </summary>
public sealed record StateTransition(int Destination, IReadOnlyList<TransitionCondition> Conditions, float? ExitTime = null,
    float Blend = 0f, bool ToSelf = false);

/// <summary>A state: its clip (none: it shows nothing and lasts one second), speed, behaviours and transitions out.</summary>
public sealed record ControllerState(string Name, AnimationClip? Clip, float Speed, IReadOnlyList<StateBehaviour> Behaviours,
    IReadOnlyList<StateTransition> Transitions);

/// <summary>
/// One state machine of a controller. Layers above the first mix their pose over the layers below by their
/// weight; the transitions from any state are tried before the current state's own.
/// </summary>
public sealed record ControllerLayer(string Name, float Weight, int Entry, IReadOnlyList<ControllerState> States,
    IReadOnlyList<StateTransition> AnyState);

/// <summary>
/// An animation controller as content (".controller"): parameters by name and layers of states. The
/// <see cref="AnimController"/> component plays it on a node; the asset itself holds no play state.
/// </summary>
public sealed class AnimationController : Asset
{
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);

    public AnimationController(string path, IReadOnlyList<AnimParameter> parameters, IReadOnlyList<ControllerLayer> layers) : base(path)
    {
        if (layers.Count == 0 || layers.Any(l => l.States.Count == 0))
            throw new ArgumentException("A controller has at least one layer, and every layer a state.", nameof(layers));
        Parameters = parameters;
        Layers = layers;
        for (var i = 0; i < parameters.Count; i++)
            _parameterIndex.TryAdd(parameters[i].Name, i);
    }

    public IReadOnlyList<AnimParameter> Parameters { get; }
    public IReadOnlyList<ControllerLayer> Layers { get; }

    /// <summary>The parameter's index, or -1 when the controller has none of that name.</summary>
    public int IndexOfParameter(string name) => name is not null && _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Every clip its states play, once each.</summary>
    public IEnumerable<AnimationClip> Clips =>
        Layers.SelectMany(l => l.States).Select(s => s.Clip).OfType<AnimationClip>().Distinct();
}
