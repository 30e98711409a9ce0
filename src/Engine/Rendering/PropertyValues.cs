/*
 * Turns one JSON token into a MaterialValue of the kind the caller names. TryRead picks a case by
 * that kind and the token's JSON type, and Numbers checks and converts the array forms. A token
 * that fits no case, or a string that does not parse as a colour, drops out of the first switch to
 * the second, which words the error by kind.
 */
using System.Numerics;
using CardClient.Engine.Content.Templates;
using Newtonsoft.Json.Linq;

namespace CardClient.Engine.Rendering;

/// <summary>
/// Property values as shader and material files write them: numbers for Float and Int, "#RRGGBB[AA]" or
/// three or four numbers for Color, two to four numbers for Vector, and "white" or {"asset": "name"} (a
/// texture) for Texture.
/// </summary>
internal static class PropertyValues
{
    public static bool TryRead(JToken token, ShaderPropertyKind kind, IAssetResolver assets, out MaterialValue value, out string error)
    {
        value = default;
        error = string.Empty;
        switch (kind)
        {
            // A whole number is accepted too: 2 is read as 2f.
            case ShaderPropertyKind.Float when token.Type is JTokenType.Integer or JTokenType.Float:
                value = MaterialValue.OfFloat((float)token);
                return true;
            // A number written 2.0 is a Float token, so it is refused here.
            case ShaderPropertyKind.Int when token.Type == JTokenType.Integer:
                value = MaterialValue.OfInt((int)token);
                return true;
            case ShaderPropertyKind.Color when token.Type == JTokenType.String:
                if (Color.TryParseHex((string)token!, out var hex))
                {
                    value = MaterialValue.OfColor(hex);
                    return true;
                }
                break;
            // Three numbers leave alpha at 1: [1, 0.5, 0] becomes (1, 0.5, 0, 1).
            case ShaderPropertyKind.Color when Numbers(token, 3, 4) is { } c:
                value = MaterialValue.OfColor(new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f));
                return true;
            // Missing parts are 0: [2, 3] becomes (2, 3, 0, 0).
            case ShaderPropertyKind.Vector when Numbers(token, 2, 4) is { } v:
                value = MaterialValue.OfVector(new Vector4(v[0], v[1], v.Length > 2 ? v[2] : 0f, v.Length > 3 ? v[3] : 0f));
                return true;
            case ShaderPropertyKind.Texture when token.Type == JTokenType.String && (string)token! == "white":
                value = MaterialValue.OfTexture(Texture.White);
                return true;
            // An object with a second key does not match and gets the general message.
            case ShaderPropertyKind.Texture when token is JObject { Count: 1 } o && o["asset"] is { Type: JTokenType.String } name:
                if (assets.FindAsset((string)name!) is Texture texture)
                {
                    value = MaterialValue.OfTexture(texture);
                    return true;
                }
                // Also reached when the name finds an asset that is not a Texture; returning here
                // keeps the switch below from replacing this message.
                error = $"no texture '{name}'";
                return false;
        }
        error = kind switch
        {
            ShaderPropertyKind.Float => "expected a number",
            ShaderPropertyKind.Int => "expected a whole number",
            ShaderPropertyKind.Color => "expected \"#RRGGBB\", \"#RRGGBBAA\" or 3 or 4 numbers",
            ShaderPropertyKind.Vector => "expected 2 to 4 numbers",
            _ => "expected \"white\" or {\"asset\": \"texture name\"}",
        };
        return false;
    }

    /// <summary>
    /// Null for a non-array, a length outside min to max (both allowed) or an element that is not a
    /// number; the calling case's guard then fails.
    /// </summary>
    private static float[]? Numbers(JToken token, int min, int max)
    {
        if (token is not JArray array || array.Count < min || array.Count > max)
            return null;
        var result = new float[array.Count];
        for (var i = 0; i < array.Count; i++)
        {
            if (array[i].Type is not (JTokenType.Integer or JTokenType.Float))
                return null;
            result[i] = (float)array[i];
        }
        return result;
    }
}
