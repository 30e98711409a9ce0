/*
 * Builds an AnimationController from JSON, turning the names that content uses into list indices.
 * The order of reading matters: parameters come first because conditions store a parameter's
 * index, and a layer's state names are gathered before its states because transitions store a
 * state's index. Read goes down through ReadLayer, ReadState and ReadTransitions to ReadCondition,
 * passing those lists along. A null from a lower method means the fault has been reported and the
 * part is left out; clips and behaviours are resolved on the way.
 */
using CardClient.Engine.Content.Templates;
using Newtonsoft.Json.Linq;

namespace CardClient.Engine.Animation;

/// <summary>
/// Reads a controller (".controller"):
/// <code>
/// {"parameters": [{"name": "Go", "type": "Trigger"}, {"name": "Side", "type": "Float", "default": 0}],
///  "layers": [{"name": "Base", "weight": 1, "entry": "Idle",
///    "states": [{"name": "Idle", "clip": "ClipName", "speed": 1,
///      "behaviours": [{"type": "Full.Type.Name", "fields": {...}}],
///      "transitions": [{"to": "Run", "conditions": [{"parameter": "Go"}], "exitTime": 0.9, "blend": 0.25}]}],
///    "anyState": [{"to": "Die", "conditions": [{"parameter": "Side", "mode": "Greater", "threshold": 0.5}], "toSelf": false}]}]}
/// </code>
/// Clips are named as assets. A condition's mode is "If" (the default for bools and triggers), "IfNot",
/// "Greater", "Less", "Equals" or "NotEqual" (numbers, with a threshold). Faulty parts are left out.
/// </summary>
internal static class ControllerReader
{
    private static readonly HashSet<string> RootKeys = new(StringComparer.Ordinal) { "parameters", "layers" };
    private static readonly HashSet<string> ParameterKeys = new(StringComparer.Ordinal) { "name", "type", "default" };
    private static readonly HashSet<string> LayerKeys = new(StringComparer.Ordinal) { "name", "weight", "entry", "states", "anyState" };
    private static readonly HashSet<string> StateKeys = new(StringComparer.Ordinal) { "name", "clip", "speed", "behaviours", "transitions" };
    private static readonly HashSet<string> TransitionKeys = new(StringComparer.Ordinal) { "to", "conditions", "exitTime", "blend", "toSelf" };
    private static readonly HashSet<string> ConditionKeys = new(StringComparer.Ordinal) { "parameter", "mode", "threshold" };
    private static readonly HashSet<string> BehaviourKeys = new(StringComparer.Ordinal) { "type", "fields" };

    public static AnimationController? Read(string path, JToken json, NodeTreeContext context)
    {
        if (json is not JObject obj)
        {
            context.Problem(json, "A controller is an object");
            return null;
        }
        ContentJson.CheckKeys(obj, RootKeys, "controller", context);
        var parameters = ReadParameters(obj, context);
        var layers = new List<ControllerLayer>();
        foreach (var item in ContentJson.List(obj, "layers", context) ?? new JArray())
        {
            if (ReadLayer(item, parameters, context) is { } layer)
                layers.Add(layer);
        }
        // Layers that could not be read are gone by now, so this also catches a controller whose
        // layers were all faulty.
        if (layers.Count == 0)
        {
            context.Problem(obj, "A controller needs a layer with a state");
            return null;
        }
        // This must be the same parameter list the layers were read with, in the same order, since
        // the conditions hold indices into it.
        return new AnimationController(path, parameters, layers);
    }

    private static List<AnimParameter> ReadParameters(JObject root, NodeTreeContext context)
    {
        var parameters = new List<AnimParameter>();
        foreach (var item in ContentJson.List(root, "parameters", context) ?? new JArray())
        {
            if (item is not JObject obj)
            {
                context.Problem(item, "A parameter is an object");
                continue;
            }
            ContentJson.CheckKeys(obj, ParameterKeys, "parameter", context);
            var name = ContentJson.String(obj, "name", context, required: true);
            // Enum says nothing about an absent key, so the missing type is reported here. The
            // parameter is still kept, as a Float.
            if (obj["type"] is null)
                context.Problem(obj, "\"type\" is missing");
            var type = ContentJson.Enum(obj, "type", AnimParameterType.Float, context);
            if (string.IsNullOrEmpty(name))
                continue;
            // The first declaration wins. A second one would never be found, because conditions
            // look parameters up by the first match.
            if (parameters.Any(p => p.Name == name))
            {
                context.Problem(obj["name"], $"The parameter '{name}' is declared twice");
                continue;
            }
            // The type decides how "default" is read: an Int takes only a whole number, a Bool
            // only true or false. A faulty default is reported and becomes 0 or false.
            parameters.Add(type switch
            {
                AnimParameterType.Float => new AnimParameter(name, type, DefaultFloat: ContentJson.Float(obj, "default", 0f, context)),
                AnimParameterType.Int => new AnimParameter(name, type, DefaultInt: ContentJson.Int(obj, "default", 0, context)),
                AnimParameterType.Bool => new AnimParameter(name, type, DefaultBool: ContentJson.Bool(obj, "default", false, context)),
                _ => TriggerWithoutDefault(obj, name, context),
            });
        }
        return parameters;
    }

    private static AnimParameter TriggerWithoutDefault(JObject obj, string name, NodeTreeContext context)
    {
        // The stray default is reported and ignored; the trigger itself is kept, so conditions
        // that name it still resolve.
        if (obj["default"] is { } token)
            context.Problem(token, "A trigger has no default");
        return new AnimParameter(name, AnimParameterType.Trigger);
    }

    private static ControllerLayer? ReadLayer(JToken item, List<AnimParameter> parameters, NodeTreeContext context)
    {
        if (item is not JObject obj)
        {
            context.Problem(item, "A layer is an object");
            return null;
        }
        ContentJson.CheckKeys(obj, LayerKeys, "layer", context);
        var name = ContentJson.String(obj, "name", context) ?? string.Empty;
        // Items that are not objects fall out before the two passes below, so names and states are
        // built from the same tokens and share their indices.
        var stateTokens = (ContentJson.List(obj, "states", context) ?? new JArray()).OfType<JObject>().ToList();
        var names = new List<string>();
        // The names are gathered in a pass of their own so that a transition can lead to a state
        // further down the list. With states Idle and Run, Idle's transition to "Run" finds index
        // 1 before Run has been read.
        foreach (var state in stateTokens)
        {
            var stateName = ContentJson.String(state, "name", context, required: true) ?? string.Empty;
            if (stateName.Length > 0 && names.Contains(stateName))
                context.Problem(state["name"], $"The state '{stateName}' is declared twice in the layer '{name}'");
            // A missing or repeated name is added too. Skipping it would shift the later indices,
            // and transitions would lead to the wrong states. Of two states with one name, IndexOf
            // finds the first.
            names.Add(stateName);
        }
        var states = new List<ControllerState>();
        // ReadState gives a state for every token, even a faulty one, which keeps states in step
        // with names.
        foreach (var state in stateTokens)
            states.Add(ReadState(state, names, parameters, context));
        if (states.Count == 0)
        {
            context.Problem(obj, $"The layer '{name}' has no state");
            return null;
        }
        // Without "entry" the layer starts in its first state, and an unknown entry is reported
        // and falls back to the same.
        var entry = 0;
        if (ContentJson.String(obj, "entry", context) is { } entryName)
        {
            entry = names.IndexOf(entryName);
            if (entry < 0)
            {
                context.Problem(obj["entry"], $"The layer '{name}' has no state '{entryName}'");
                entry = 0;
            }
        }
        var anyState = ReadTransitions(obj, "anyState", names, parameters, context);
        return new ControllerLayer(name, ContentJson.Float(obj, "weight", 1f, context), entry, states, anyState);
    }

    private static ControllerState ReadState(JObject obj, List<string> names, List<AnimParameter> parameters, NodeTreeContext context)
    {
        ContentJson.CheckKeys(obj, StateKeys, "state", context);
        // The name is not marked as required here because ReadLayer has already reported it if it
        // is missing.
        var name = ContentJson.String(obj, "name", context) ?? string.Empty;
        AnimationClip? clip = null;
        if (ContentJson.String(obj, "clip", context) is { } clipName)
        {
            // A name that finds no asset, or one of another kind, is reported and leaves the clip
            // null; the state stays, so transitions to it keep their index.
            switch (context.Assets.FindAsset(clipName))
            {
                case AnimationClip found:
                    clip = found;
                    break;
                case null:
                    context.Problem(obj["clip"], $"Missing clip '{clipName}'");
                    break;
                case var other:
                    context.Problem(obj["clip"], $"The asset '{clipName}' is a {other.GetType().Name}, not an AnimationClip");
                    break;
            }
        }
        var speed = ContentJson.Float(obj, "speed", 1f, context);
        // A speed of 0 is allowed. A negative one is reported and replaced by the default 1, not
        // by 0.
        if (speed < 0f)
        {
            context.Problem(obj["speed"], "A state's speed is 0 or more");
            speed = 1f;
        }
        return new ControllerState(name, clip, speed, ReadBehaviours(obj, context), ReadTransitions(obj, "transitions", names, parameters, context));
    }

    private static List<StateBehaviour> ReadBehaviours(JObject state, NodeTreeContext context)
    {
        var behaviours = new List<StateBehaviour>();
        var values = new FieldValues(context, _ => null);
        foreach (var item in ContentJson.List(state, "behaviours", context) ?? new JArray())
        {
            if (item is not JObject obj)
            {
                context.Problem(item, "A state behaviour is an object");
                continue;
            }
            ContentJson.CheckKeys(obj, BehaviourKeys, "state behaviour", context);
            // A missing type is passed on as an empty text, for which Find has its own problem;
            // that is why the report below may have to point at the whole object.
            var type = BehaviourTypes.Find(ContentJson.String(obj, "type", context) ?? string.Empty, out var problem);
            if (type is null)
            {
                context.Problem(obj["type"] ?? obj, problem!);
                continue;
            }
            // Find has checked for the base class and a public parameterless constructor, which
            // this creation and cast rely on.
            var behaviour = (StateBehaviour)Activator.CreateInstance(type)!;
            // Without usable "fields" the behaviour is still added, with the values its own
            // constructor and initialisers gave it.
            if (obj["fields"] is JObject fields)
                values.SetFields(behaviour, fields, BehaviourTypes.DataFields(type), type.FullName!);
            else if (obj["fields"] is { } other)
                context.Problem(other, "\"fields\" is an object");
            behaviours.Add(behaviour);
        }
        return behaviours;
    }

    private static List<StateTransition> ReadTransitions(JObject owner, string key, List<string> names, List<AnimParameter> parameters,
        NodeTreeContext context)
    {
        var transitions = new List<StateTransition>();
        foreach (var item in ContentJson.List(owner, key, context) ?? new JArray())
        {
            if (ReadTransition(item, names, parameters, context) is { } transition)
                transitions.Add(transition);
        }
        return transitions;
    }

    private static StateTransition? ReadTransition(JToken item, List<string> names, List<AnimParameter> parameters, NodeTreeContext context)
    {
        if (item is not JObject obj)
        {
            context.Problem(item, "A transition is an object");
            return null;
        }
        ContentJson.CheckKeys(obj, TransitionKeys, "transition", context);
        var to = ContentJson.String(obj, "to", context, required: true);
        if (to is null)
            return null;
        // The lookup covers the names of this layer only, so a transition cannot lead into another
        // layer.
        var destination = names.IndexOf(to);
        if (destination < 0)
        {
            context.Problem(obj["to"], $"No state '{to}' in this layer");
            return null;
        }
        var conditions = new List<TransitionCondition>();
        // One faulty condition costs the whole transition. Dropping only the condition would
        // loosen it: "Go and Side above 0.5" would fire on Go alone. The loop still runs on, so
        // the other conditions' faults are reported too.
        var ok = true;
        foreach (var c in ContentJson.List(obj, "conditions", context) ?? new JArray())
        {
            if (ReadCondition(c, parameters, context) is { } condition)
                conditions.Add(condition);
            else
                ok = false;
        }
        var exitTime = ContentJson.OptionalFloat(obj, "exitTime", context);
        // Comparing null with 0 gives false, so a transition without an exit time passes this
        // test.
        if (exitTime < 0f)
        {
            context.Problem(obj["exitTime"], "An exit time is 0 or more");
            return null;
        }
        // Tested only now so that a negative exit time is reported along with the faulty
        // conditions.
        if (!ok)
            return null;
        // With neither conditions nor an exit time, nothing would say when the transition is due,
        // so it is refused.
        if (conditions.Count == 0 && exitTime is null)
        {
            context.Problem(obj, $"The transition to '{to}' has neither conditions nor an exit time");
            return null;
        }
        var blend = ContentJson.Float(obj, "blend", 0f, context);
        // Unlike a negative exit time, a negative blend does not cost the transition; it is
        // reported and set to 0.
        if (blend < 0f)
        {
            context.Problem(obj["blend"], "A blend lasts 0 seconds or more");
            blend = 0f;
        }
        return new StateTransition(destination, conditions, exitTime, blend, ContentJson.Bool(obj, "toSelf", false, context));
    }

    private static TransitionCondition? ReadCondition(JToken item, List<AnimParameter> parameters, NodeTreeContext context)
    {
        if (item is not JObject obj)
        {
            context.Problem(item, "A condition is an object");
            return null;
        }
        ContentJson.CheckKeys(obj, ConditionKeys, "condition", context);
        var name = ContentJson.String(obj, "parameter", context, required: true);
        if (name is null)
            return null;
        // The condition keeps this index, not the name, so the parameter list must not be
        // reordered afterwards.
        var index = parameters.FindIndex(p => p.Name == name);
        if (index < 0)
        {
            context.Problem(obj["parameter"], $"Unknown parameter '{name}'");
            return null;
        }
        var type = parameters[index].Type;
        var numeric = type is AnimParameterType.Float or AnimParameterType.Int;
        // Enum would fall back to If, which does not test numbers. Asking first gives a problem
        // that names the real cause, the missing mode.
        if (numeric && obj["mode"] is null)
        {
            context.Problem(obj, $"A condition on the number '{name}' needs a mode");
            return null;
        }
        var mode = ContentJson.Enum(obj, "mode", ConditionMode.If, context);
        // Numbers take the four comparisons, a bool takes If and IfNot, and a trigger takes If
        // alone. So IfNot on the trigger "Go" is refused, and so is Greater on a bool.
        var fits = numeric
            ? mode is ConditionMode.Greater or ConditionMode.Less or ConditionMode.Equals or ConditionMode.NotEqual
            : mode == ConditionMode.If || (mode == ConditionMode.IfNot && type == AnimParameterType.Bool);
        if (!fits)
        {
            context.Problem(obj["mode"], $"The mode {mode} does not test the {type} '{name}'");
            return null;
        }
        if (numeric && obj["threshold"] is null)
        {
            context.Problem(obj, $"A condition on the number '{name}' needs a threshold");
            return null;
        }
        // A needless threshold is only reported; the condition on the bool or trigger is kept.
        if (!numeric && obj["threshold"] is { } threshold)
            context.Problem(threshold, $"A condition on the {type} '{name}' has no threshold");
        return new TransitionCondition(index, mode, ContentJson.Float(obj, "threshold", 0f, context));
    }
}
