/*
 * Reads single values out of a JSON object by key for the clip, curve and controller readers. The
 * typed readers share one contract: an absent key quietly gives the fallback or null, while a
 * value of the wrong kind is reported to the context and then replaced the same way. An explicit
 * JSON null counts as a present value of the wrong kind, except in OptionalFloat.
 */
using CardClient.Engine.Content.Templates;
using Newtonsoft.Json.Linq;

namespace CardClient.Engine.Animation;

/// <summary>Small readers for the animation assets' JSON: each fault becomes a problem with its line.</summary>
internal static class ContentJson
{
    /// <summary>
    /// Unknown keys are only reported; reading goes on, so a misspelt optional key shows up as a
    /// problem while its value falls back.
    /// </summary>
    public static void CheckKeys(JObject obj, IReadOnlySet<string> known, string what, NodeTreeContext context)
    {
        foreach (var property in obj.Properties())
        {
            if (!known.Contains(property.Name))
                context.Problem(property, $"Unknown {what} key '{property.Name}'");
        }
    }

    public static float Float(JObject obj, string key, float fallback, NodeTreeContext context)
    {
        if (obj[key] is not { } token)
            return fallback;
        // The finite test catches numbers too large for a float: 1e39 becomes infinity in the cast
        // and is reported.
        if (token.Type is JTokenType.Integer or JTokenType.Float && float.IsFinite((float)token))
            return (float)token;
        context.Problem(token, $"\"{key}\" is a number");
        return fallback;
    }

    /// <summary>
    /// Null stands for "not set", which lets the caller tell a missing value from a real 0.
    /// </summary>
    public static float? OptionalFloat(JObject obj, string key, NodeTreeContext context)
    {
        if (obj[key] is not { } token || token.Type == JTokenType.Null)
            return null;
        return Float(obj, key, 0f, context);
    }

    public static int Int(JObject obj, string key, int fallback, NodeTreeContext context)
    {
        if (obj[key] is not { } token)
            return fallback;
        if (token.Type == JTokenType.Integer)
        {
            // Going through long makes the range test possible: 3000000000 is seen as too large
            // for an int and reported instead of wrapping round. A value written as 5.0 is a float
            // token and does not get here.
            var value = (long)token;
            if (value is >= int.MinValue and <= int.MaxValue)
                return (int)value;
        }
        context.Problem(token, $"\"{key}\" is a whole number");
        return fallback;
    }

    public static bool Bool(JObject obj, string key, bool fallback, NodeTreeContext context)
    {
        if (obj[key] is not { } token)
            return fallback;
        if (token.Type == JTokenType.Boolean)
            return (bool)token;
        context.Problem(token, $"\"{key}\" is true or false");
        return fallback;
    }

    /// <summary>
    /// A missing key is a problem only when required, and is reported at the owner if one is given,
    /// else at the object. An empty text is returned as it is, so callers that need content must
    /// test for it.
    /// </summary>
    public static string? String(JObject obj, string key, NodeTreeContext context, bool required = false, JToken? owner = null)
    {
        if (obj[key] is not { } token)
        {
            if (required)
                context.Problem(owner ?? obj, $"\"{key}\" is missing");
            return null;
        }
        if (token.Type == JTokenType.String)
            return (string)token!;
        context.Problem(token, $"\"{key}\" is a text");
        return null;
    }

    public static T Enum<T>(JObject obj, string key, T fallback, NodeTreeContext context) where T : struct, System.Enum
    {
        if (obj[key] is not { } token)
            return fallback;
        // TryParse also accepts numbers written as text, and "1" could pass IsDefined, so the int
        // test turns it away. Names must match in case.
        if (token.Type == JTokenType.String && System.Enum.TryParse<T>((string)token!, ignoreCase: false, out var value) &&
            System.Enum.IsDefined(value) && !int.TryParse((string)token!, out _))
            return value;
        context.Problem(token, $"\"{key}\" is one of {string.Join(", ", System.Enum.GetNames<T>())}");
        return fallback;
    }

    /// <summary>
    /// Only the list itself is checked; the callers test the kind of each item.
    /// </summary>
    public static JArray? List(JObject obj, string key, NodeTreeContext context)
    {
        if (obj[key] is not { } token)
            return null;
        if (token is JArray array)
            return array;
        context.Problem(token, $"\"{key}\" is a list");
        return null;
    }
}
