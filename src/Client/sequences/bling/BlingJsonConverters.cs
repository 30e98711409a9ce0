/*
 * Reads and writes the two bling value types that have a compact JSON array form, offsets and ease
 * curves. Each reader loads the whole token first, checks its shape and throws a
 * JsonSerializationException when it does not fit, so a malformed array is never padded or cut.
 * Curves are read in two passes, because a tangent left out is worked out from the neighbouring
 * keys. Neither converter keeps state or uses the existing value.
 */
using System.Numerics;
using CardClient.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CardClient.Sequences;

/// <summary>A bling offset as three numbers, <c>[x, y, z]</c>.</summary>
internal sealed class BlingVectorConverter : JsonConverter<Vector3>
{
    public override Vector3 ReadJson(JsonReader reader, Type objectType, Vector3 existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        // A JSON null is refused here too, as it is not an array; only the curve reader accepts
        // null.
        var token = JToken.Load(reader);
        if (token is not JArray { Count: 3 } items)
            throw new JsonSerializationException("An offset is three numbers, [x, y, z]");
        return new Vector3(items[0].Value<float>(), items[1].Value<float>(), items[2].Value<float>());
    }

    public override void WriteJson(JsonWriter writer, Vector3 value, JsonSerializer serializer)
    {
        writer.WriteStartArray();
        writer.WriteValue(value.X);
        writer.WriteValue(value.Y);
        writer.WriteValue(value.Z);
        writer.WriteEndArray();
    }
}

/// <summary>
/// A bling ease curve as its keys, <c>[[time, value], ...]</c> joined by straight lines, or
/// <c>[time, value, inTangent, outTangent]</c> per key; keys run in time order.
/// </summary>
internal sealed class BlingCurveConverter : JsonConverter<Curve?>
{
    public override Curve? ReadJson(JsonReader reader, Type objectType, Curve? existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        var token = JToken.Load(reader);
        if (token.Type == JTokenType.Null)
            return null;
        if (token is not JArray keys || keys.Count == 0)
            throw new JsonSerializationException("An ease curve is a list of keys");
        // A null In or Out marks a tangent to be derived, which keeps it apart from a tangent
        // given as 0.
        var points = new (float Time, float Value, float? In, float? Out)[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] is not JArray { Count: 2 or 4 } key)
                throw new JsonSerializationException("A curve key is [time, value] or [time, value, inTangent, outTangent]");
            points[i] = (key[0].Value<float>(), key[1].Value<float>(),
                key.Count == 4 ? key[2].Value<float>() : null, key.Count == 4 ? key[3].Value<float>() : null);
            // Equal times pass, so two keys may share a time to make a step; Slope then sees a
            // zero span.
            if (i > 0 && points[i].Time < points[i - 1].Time)
                throw new JsonSerializationException("Curve keys run in time order");
        }
        var frames = new Keyframe[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var (time, value, inTangent, outTangent) = points[i];
            // For [[0, 0], [0.5, 1], [1, 1]] the first key gets tangents 0 and 2, the middle one 2
            // and 0, the last 0 and 0.
            frames[i] = new Keyframe(time, value, inTangent ?? Slope(points, i - 1, i), outTangent ?? Slope(points, i, i + 1));
        }
        return new Curve(frames);
    }

    public override void WriteJson(JsonWriter writer, Curve? value, JsonSerializer serializer)
    {
        if (value is null)
        {
            writer.WriteNull();
            return;
        }
        writer.WriteStartArray();
        foreach (var key in value.Keys)
        {
            // Written with four numbers whatever form was read, so derived tangents come back as
            // explicit ones.
            writer.WriteStartArray();
            writer.WriteValue(key.Time);
            writer.WriteValue(key.Value);
            writer.WriteValue(key.InTangent);
            writer.WriteValue(key.OutTangent);
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
    }

    /// <summary>The straight line's slope between two keys; 0 past either end.</summary>
    private static float Slope((float Time, float Value, float? In, float? Out)[] points, int from, int to)
    {
        if (from < 0 || to >= points.Length)
            return 0f;
        var span = points[to].Time - points[from].Time;
        // The span test keeps keys at the same time from dividing by zero.
        return span > 0f ? (points[to].Value - points[from].Value) / span : 0f;
    }
}
