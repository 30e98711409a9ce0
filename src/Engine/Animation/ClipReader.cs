/*
 * Turns a clip's JSON into an AnimationClip, reporting faults to the context and going on with
 * what is usable. Read gathers the curves through ReadCurve and the events through ReadEvent, and
 * needs both lists before it can work out a default length. ReadCurve leaves the key data to
 * CurveReader and then picks the target: a component's float, a material's float, or a transform
 * axis or active flag of the node. A single bad curve or event is dropped; a root that is not an
 * object gives no clip.
 */
using CardClient.Engine.Content.Templates;
using Newtonsoft.Json.Linq;

namespace CardClient.Engine.Animation;

/// <summary>
/// Reads a clip (".anim"):
/// <c>{"length": 1.5, "wrap": "Once", "curves": [...], "events": [...]}</c>. A curve is
/// <c>{"path": "Arm/Hand", "property": "position.x", "curve": ...}</c> with the properties "position.x|y|z",
/// "rotation.x|y|z" (Euler degrees), "scale.x|y|z", "active" and "material.NAME", or
/// <c>{"path", "component": "Full.Type.Name", "property": "field", "curve"}</c> for a float of a component.
/// An event is <c>{"time", "function", "text", "float", "int", "skipWhenLeft"}</c>. Without "length" the clip
/// lasts until its last key or event. Faulty curves and events are left out.
/// </summary>
internal static class ClipReader
{
    private static readonly HashSet<string> ClipKeys = new(StringComparer.Ordinal) { "length", "wrap", "curves", "events" };
    private static readonly HashSet<string> CurveKeys = new(StringComparer.Ordinal) { "path", "property", "component", "curve" };
    private static readonly HashSet<string> EventKeys = new(StringComparer.Ordinal) { "time", "function", "text", "float", "int", "skipWhenLeft" };

    private static readonly Dictionary<string, ClipProperty> NodeProperties = new(StringComparer.Ordinal)
    {
        ["position.x"] = ClipProperty.PositionX, ["position.y"] = ClipProperty.PositionY, ["position.z"] = ClipProperty.PositionZ,
        ["rotation.x"] = ClipProperty.RotationX, ["rotation.y"] = ClipProperty.RotationY, ["rotation.z"] = ClipProperty.RotationZ,
        ["scale.x"] = ClipProperty.ScaleX, ["scale.y"] = ClipProperty.ScaleY, ["scale.z"] = ClipProperty.ScaleZ,
        ["active"] = ClipProperty.Active,
    };

    private const string MaterialPrefix = "material.";

    public static AnimationClip? Read(string path, JToken json, NodeTreeContext context)
    {
        if (json is not JObject obj)
        {
            context.Problem(json, "A clip is an object");
            return null;
        }
        ContentJson.CheckKeys(obj, ClipKeys, "clip", context);
        var curves = new List<ClipCurve>();
        foreach (var item in ContentJson.List(obj, "curves", context) ?? new JArray())
        {
            if (ReadCurve(item, context) is { } curve)
                curves.Add(curve);
        }
        // The JSON token stays beside its event because the check against the clip's length comes
        // later, once the length is known, and must still point at the right place.
        var events = new List<(AnimationEvent Event, JToken At)>();
        foreach (var item in ContentJson.List(obj, "events", context) ?? new JArray())
        {
            if (ReadEvent(item, context) is { } e)
                events.Add((e, item));
        }
        // The latest end among curves and events is the default length: curves ending at 0.8 and
        // 1.2 with an event at 1.5 give 1.5. DefaultIfEmpty makes a clip with neither last 0
        // instead of letting Max throw on an empty sequence.
        var lastKey = curves.Select(c => c.Curve.EndTime).Concat(events.Select(e => e.Event.Time)).DefaultIfEmpty(0f).Max();
        var length = ContentJson.Float(obj, "length", lastKey, context);
        if (length < 0f)
        {
            context.Problem(obj["length"], "A clip's length is 0 or more");
            length = lastKey;
        }
        // An event past the end is reported but stays in the clip; neither its time nor the length
        // is changed.
        foreach (var (e, at) in events)
        {
            if (e.Time > length)
                context.Problem(at, $"The event '{e.FunctionName}' at {e.Time} lies past the clip's length {length}");
        }
        var wrap = ContentJson.Enum(obj, "wrap", ClipWrap.Once, context);
        return new AnimationClip(path, length, wrap, curves, events.Select(e => e.Event).ToList());
    }

    private static ClipCurve? ReadCurve(JToken item, NodeTreeContext context)
    {
        if (item is not JObject obj)
        {
            context.Problem(item, "A clip curve is an object");
            return null;
        }
        ContentJson.CheckKeys(obj, CurveKeys, "clip curve", context);
        var path = ContentJson.String(obj, "path", context) ?? string.Empty;
        var property = ContentJson.String(obj, "property", context, required: true);
        var componentName = ContentJson.String(obj, "component", context);
        if (obj["curve"] is not { } curveToken)
        {
            context.Problem(obj, "A clip curve needs \"curve\"");
            return null;
        }
        // The curve is read before a missing property ends the method, so faults in both are
        // reported in one pass.
        var curve = CurveReader.Read(curveToken, context);
        if (property is null || curve is null)
            return null;
        // With a component given, the property is a member name of that type and is not looked up
        // among the node properties or the material prefix.
        if (obj["component"] is { } componentToken)
        {
            // The key is there but holds no text, which String has already reported. Returning
            // here keeps the curve from being taken for one of the node itself.
            if (componentName is null)
                return null;
            var type = ComponentTypes.Find(componentName, out var problem);
            if (type is null)
            {
                context.Problem(componentToken, problem!);
                return null;
            }
            // Find gives null for a member that is not a public float, cannot be written or does
            // not exist, so a curve that gets past this point can be both read and applied.
            if (FloatMember.Find(type, property) is not { } member)
            {
                context.Problem(obj["property"], $"{type.Name} has no public float field or property '{property}'");
                return null;
            }
            return ClipCurve.Component(path, member, curve);
        }
        // "material.Glow" animates the material property "Glow". The bare prefix names nothing, so
        // it falls through and ends as an unknown property.
        if (property.StartsWith(MaterialPrefix, StringComparison.Ordinal) && property.Length > MaterialPrefix.Length)
            return ClipCurve.Material(path, property[MaterialPrefix.Length..], curve);
        if (NodeProperties.TryGetValue(property, out var known))
            return ClipCurve.Node(path, known, curve);
        context.Problem(obj["property"], $"Unknown clip property '{property}'");
        return null;
    }

    private static AnimationEvent? ReadEvent(JToken item, NodeTreeContext context)
    {
        if (item is not JObject obj)
        {
            context.Problem(item, "A clip event is an object");
            return null;
        }
        ContentJson.CheckKeys(obj, EventKeys, "clip event", context);
        var function = ContentJson.String(obj, "function", context, required: true);
        if (string.IsNullOrEmpty(function))
        {
            // A null function was already reported by String as missing or not a text; only the
            // empty text still needs its own problem.
            if (function is not null)
                context.Problem(obj["function"], "A clip event names its operation");
            return null;
        }
        // A missing time puts the event at the clip's start. A negative one is reported and moved
        // to 0, so the event is kept.
        var time = ContentJson.Float(obj, "time", 0f, context);
        if (time < 0f)
        {
            context.Problem(obj["time"], "A clip event's time is 0 or more");
            time = 0f;
        }
        return new AnimationEvent(time, function,
            ContentJson.String(obj, "text", context) ?? string.Empty,
            ContentJson.Float(obj, "float", 0f, context),
            ContentJson.Int(obj, "int", 0, context),
            ContentJson.Bool(obj, "skipWhenLeft", false, context));
    }
}
