/*
 * Reads a curve from JSON, either building it from keys or taking the one held by a curve asset.
 * Read tells the forms apart: a bare list goes straight to ReadKeys, an object with nothing but an
 * asset name goes to FromAsset, and other objects need "keys" and may set the wrap modes. ReadKeys
 * checks the points first and then works out missing tangents, since a tangent can depend on the
 * key that follows. A fault in a key or a missing asset gives null, never a partial curve.
 */
using CardClient.Engine.Content.Templates;
using Newtonsoft.Json.Linq;

namespace CardClient.Engine.Animation;

/// <summary>
/// Reads a curve from content, in one of three forms: a list of keys (<c>[time, value]</c>, joined to its
/// neighbours by straight lines, or <c>[time, value, inTangent, outTangent]</c>); an object
/// <c>{"keys": [...], "preWrap": "Clamp", "postWrap": "Loop"}</c>; or <c>{"asset": "name"}</c>, a curve asset.
/// Keys run in time order.
/// </summary>
internal static class CurveReader
{
    private static readonly HashSet<string> Keys = new(StringComparer.Ordinal) { "keys", "preWrap", "postWrap" };

    public static Curve? Read(JToken token, NodeTreeContext context)
    {
        if (token is JArray keys)
            return ReadKeys(keys, context);
        if (token is not JObject obj)
        {
            context.Problem(token, "A curve is a list of keys or an object with \"keys\"");
            return null;
        }
        // The asset form holds only when "asset" is the sole key and a text. Together with
        // "preWrap", for example, it is reported as an unknown key and the object is refused for
        // lack of "keys".
        if (obj.Count == 1 && obj["asset"] is { Type: JTokenType.String } name)
            return FromAsset((string)name!, name, context);
        ContentJson.CheckKeys(obj, Keys, "curve", context);
        if (ContentJson.List(obj, "keys", context) is not { } list)
        {
            context.Problem(obj, "A curve needs \"keys\"");
            return null;
        }
        var curve = ReadKeys(list, context);
        if (curve is null)
            return null;
        // The wrap modes are set on the curve just built by ReadKeys, never on one that belongs to
        // an asset.
        curve.PreWrap = ContentJson.Enum(obj, "preWrap", CurveWrap.Clamp, context);
        curve.PostWrap = ContentJson.Enum(obj, "postWrap", CurveWrap.Clamp, context);
        return curve;
    }

    private static Curve? FromAsset(string name, JToken at, NodeTreeContext context)
    {
        switch (context.Assets.FindAsset(name))
        {
            case CurveAsset asset:
                // This is the asset's own curve, not a copy. Everything that names the asset
                // shares it, so changing it here or in a caller would change it for the others.
                return asset.Curve;
            case null:
                context.Problem(at, $"Missing asset '{name}'");
                return null;
            case var other:
                context.Problem(at, $"The asset '{name}' is a {other.GetType().Name}, not a CurveAsset");
                return null;
        }
    }

    private static Curve? ReadKeys(JArray list, NodeTreeContext context)
    {
        var points = new List<(float Time, float Value, float? In, float? Out)>();
        foreach (var item in list)
        {
            // The type is tested before the cast, so a number written as text is refused and not
            // converted. Infinite values are refused as well.
            if (item is not JArray key || key.Count is not (2 or 4) ||
                key.Any(x => x.Type is not (JTokenType.Integer or JTokenType.Float) || !float.IsFinite((float)x)))
            {
                context.Problem(item, "A key is [time, value] or [time, value, inTangent, outTangent]");
                return null;
            }
            var time = (float)key[0];
            // Equal times are allowed and make a jump: [1, 0] followed by [1, 5]. Only a step back
            // in time is refused.
            if (points.Count > 0 && time < points[^1].Time)
            {
                context.Problem(item, $"The key at {time} comes before the key at {points[^1].Time}");
                return null;
            }
            points.Add(key.Count == 4 ? (time, (float)key[1], (float)key[2], (float)key[3]) : (time, (float)key[1], null, null));
        }
        if (points.Count == 0)
        {
            context.Problem(list, "A curve needs at least one key");
            return null;
        }
        var keys = new Keyframe[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            // A given tangent is kept; a missing one becomes the slope of the line to that
            // neighbour, or 0 at the curve's ends. For [0, 0], [1, 2], [3, 2] the middle key gets
            // 2 coming in and 0 going out.
            var inSlope = p.In ?? (i > 0 ? Slope(points[i - 1], p) : 0f);
            var outSlope = p.Out ?? (i + 1 < points.Count ? Slope(p, points[i + 1]) : 0f);
            keys[i] = new Keyframe(p.Time, p.Value, inSlope, outSlope);
        }
        return new Curve(keys);
    }

    /// <summary>
    /// Rise over time: from (1, 2) to (3, 6) the slope is 4 / 2 = 2. Keys at the same time give 0,
    /// which avoids dividing by zero.
    /// </summary>
    private static float Slope((float Time, float Value, float? In, float? Out) a, (float Time, float Value, float? In, float? Out) b) =>
        b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;
}
