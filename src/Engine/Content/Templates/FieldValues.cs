/*
 * Converts JSON tokens into .NET values by dispatching on the type the caller asks for. TryConvert
 * picks one helper, and the array, list and plain-data helpers call back into it for their parts,
 * so nested content follows the same rules at any depth. A mismatch is added to the Problems of
 * the shared NodeTreeContext and reported as false instead of being thrown. NodeTreeReader uses it
 * twice: while reading a node's own keys, with a lookup that finds nothing, and then through
 * SetFields for component fields, once the whole tree exists and node paths can be resolved.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Newtonsoft.Json.Linq;

namespace CardClient.Engine.Content.Templates;

/// <summary>
/// Turns a JSON value of a template into the value of a component field of a given type: texts, numbers,
/// flags, enumerations by name, vectors, rotations (Euler degrees), colours ("#RRGGBB" or numbers),
/// references to nodes and components of the same tree ({"node": "path"}), to assets ({"asset": "name"}),
/// curves (keys, or a curve asset by name), lists and arrays of these, and plain data classes of our own assemblies (an object of their public fields).
/// The declared type of the field decides what is made; content never names a type here.
/// </summary>
internal sealed class FieldValues
{
    private readonly NodeTreeContext _context;
    /// <summary>
    /// Supplied by the caller because paths differ: a template resolves "Hud/Score" from its root,
    /// a scene takes "Hud" as a root's name and looks for "Score" below it. Null means no such
    /// node.
    /// </summary>
    private readonly Func<string, Node?> _findNode;

    public FieldValues(NodeTreeContext context, Func<string, Node?> findNode)
    {
        _context = context;
        _findNode = findNode;
    }

    /// <summary>False (with a problem recorded) when the value does not fit the type.</summary>
    public bool TryConvert(JToken token, Type type, out object? value)
    {
        // Set before any test, because Fail does not touch the out value and the failing branches
        // below rely on it being null already.
        value = null;
        if (token.Type == JTokenType.Null)
        {
            // An int field refuses null, while int? and reference types such as string accept it.
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
                return Fail(token, $"null does not fit a field of type {type.Name}");
            return true;
        }
        // The tests below compare exact types, so int? has to be unwrapped to int or it would
        // match none of them.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string))
            return token.Type == JTokenType.String ? Ok((string?)token, out value) : Fail(token, "Expected a text");
        if (type == typeof(bool))
            return token.Type == JTokenType.Boolean ? Ok((bool)token, out value) : Fail(token, "Expected true or false");
        if (type.IsEnum)
            return TryEnum(token, type, out value);
        if (IsNumber(type))
            return TryNumber(token, type, out value);
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
            return TryVector(token, type, out value);
        if (type == typeof(Quaternion))
            return TryRotation(token, out value);
        if (type == typeof(Color))
            return TryColor(token, out value);
        // Node must match exactly, but any component class is accepted, and the helper then picks
        // a component that fits it.
        if (type == typeof(Node) || typeof(Component).IsAssignableFrom(type))
            return TryNodeReference(token, type, out value);
        if (typeof(Asset).IsAssignableFrom(type))
            return TryAssetReference(token, type, out value);
        // Ok returns true whatever it is given, so the null test is what turns an unreadable curve
        // into a failure.
        if (type == typeof(Curve))
            return Ok(Animation.CurveReader.Read(token, _context), out value) && value is not null;
        // Only one-dimensional arrays are built; int[,] falls through to the final failure.
        if (type.IsArray && type.GetArrayRank() == 1)
            return TryArray(token, type, out value);
        // Matches List<T> itself, not interfaces such as IReadOnlyList<T> or classes derived from
        // it.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return TryList(token, type, out value);
        // Comes last so that types with a notation of their own are not read as objects of fields.
        if (IsPlainData(type))
            return TryPlainData(token, type, out value);
        return Fail(token, $"A field of type {type.Name} cannot be set from content");
    }

    /// <summary>Sets named public fields of a plain data object (or data fields of a component).</summary>
    public void SetFields(object target, JObject fields, IReadOnlyList<FieldInfo> allowed, string ownerName)
    {
        foreach (var property in fields.Properties())
        {
            // Names match by exact case, and only within the list the caller allows.
            var field = allowed.FirstOrDefault(f => f.Name == property.Name);
            if (field is null)
            {
                _context.Problem(property, $"{ownerName} has no field '{property.Name}'");
                continue;
            }
            // A failed conversion may still hand back a partly filled list or object. It is
            // dropped here and the field keeps the value it had, while the remaining fields are
            // still set.
            if (TryConvert(property.Value, field.FieldType, out var value))
                field.SetValue(target, value);
        }
    }

    private static bool Ok(object? result, out object? value)
    {
        value = result;
        return true;
    }

    private bool Fail(JToken at, string message)
    {
        _context.Problem(at, message);
        return false;
    }

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) ||
        t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(float) || t == typeof(double) ||
        t == typeof(decimal);

    private static bool IsFloating(Type t) => t == typeof(float) || t == typeof(double) || t == typeof(decimal);

    private bool TryNumber(JToken token, Type type, out object? value)
    {
        value = null;
        // Integer tokens suit every numeric type, but 2.0 is a float token and is refused for an
        // int field even though it is whole.
        if (token.Type != JTokenType.Integer && !(token.Type == JTokenType.Float && IsFloating(type)))
            return Fail(token, IsFloating(type) ? "Expected a number" : "Expected a whole number");
        try
        {
            // Throws OverflowException when the number does not fit, for example 300 for a byte,
            // which becomes an out-of-range problem.
            value = Convert.ChangeType(((JValue)token).Value, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return Fail(token, $"{token} is out of range for {type.Name}");
        }
    }

    private bool TryEnum(JToken token, Type type, out object? value)
    {
        value = null;
        if (token.Type != JTokenType.String)
            return Fail(token, $"Expected a name of {type.Name}");
        var text = (string)token!;
        var isFlags = type.IsDefined(typeof(FlagsAttribute));
        // Only a flags enumeration splits at commas; for others "A, B" stays one text and fails
        // the name test.
        var names = isFlags ? text.Split(',', StringSplitOptions.TrimEntries) : new[] { text };
        ulong bits = 0;
        foreach (var name in names)
        {
            // Checked first because Enum.Parse would also accept digits such as "3". The
            // comparison is case-sensitive.
            if (!Enum.GetNames(type).Contains(name, StringComparer.Ordinal))
                return Fail(token, $"'{name}' is not a name of {type.Name}");
            // Names combine by OR: members worth 1 and 4 give 5.
            bits |= Convert.ToUInt64(Enum.Parse(type, name), CultureInfo.InvariantCulture);
        }
        value = Enum.ToObject(type, bits);
        return true;
    }

    private bool TryFloats(JToken token, int min, int max, out float[] values)
    {
        values = Array.Empty<float>();
        // Both bounds are inclusive, and one element that is not a number rejects the whole list.
        if (token is not JArray array || array.Count < min || array.Count > max ||
            array.Any(x => x.Type is not (JTokenType.Integer or JTokenType.Float)))
            return Fail(token, min == max ? $"Expected {min} numbers" : $"Expected {min} to {max} numbers");
        values = array.Select(x => (float)x).ToArray();
        return true;
    }

    private bool TryVector(JToken token, Type type, out object? value)
    {
        value = null;
        var n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        if (!TryFloats(token, n, n, out var f))
            return false;
        value = n switch
        {
            2 => new Vector2(f[0], f[1]),
            3 => new Vector3(f[0], f[1], f[2]),
            _ => new Vector4(f[0], f[1], f[2], f[3]),
        };
        return true;
    }

    private bool TryRotation(JToken token, out object? value)
    {
        value = null;
        if (!TryFloats(token, 3, 4, out var f))
            return false;
        // Three numbers are angles in degrees; four go unchanged into the quaternion as x, y, z,
        // w.
        value = f.Length == 3 ? EngineMath.FromEulerDegrees(new Vector3(f[0], f[1], f[2])) : new Quaternion(f[0], f[1], f[2], f[3]);
        return true;
    }

    private bool TryColor(JToken token, out object? value)
    {
        value = null;
        if (token.Type == JTokenType.String)
        {
            if (!Color.TryParseHex((string)token!, out var parsed))
                return Fail(token, $"'{token}' is not a colour (#RRGGBB or #RRGGBBAA)");
            value = parsed;
            return true;
        }
        if (!TryFloats(token, 3, 4, out var f))
            return false;
        // Without a fourth number alpha is 1, so [1, 0.5, 0] becomes (1, 0.5, 0, 1).
        value = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        return true;
    }

    private bool TryReferenceKey(JToken token, string key, out string text)
    {
        text = string.Empty;
        // The object must hold this key alone; a bare text or an extra key is refused.
        if (token is not JObject obj || obj.Count != 1 || obj[key] is not { Type: JTokenType.String } inner)
            return Fail(token, $"Expected {{\"{key}\": \"...\"}}");
        text = (string)inner!;
        return true;
    }

    private bool TryNodeReference(JToken token, Type type, out object? value)
    {
        value = null;
        if (!TryReferenceKey(token, "node", out var path))
            return false;
        var node = _findNode(path);
        if (node is null)
            return Fail(token, $"No node '{path}' in this tree");
        if (type == typeof(Node))
        {
            value = node;
            return true;
        }
        // Takes the first component that is of the field's type or derives from it, so order on
        // the node decides between several.
        value = node.Components.FirstOrDefault(type.IsInstanceOfType);
        return value is not null || Fail(token, $"The node '{path}' has no {type.Name}");
    }

    private bool TryAssetReference(JToken token, Type type, out object? value)
    {
        value = null;
        if (!TryReferenceKey(token, "asset", out var name))
            return false;
        var asset = _context.Assets.FindAsset(name);
        if (asset is null)
            return Fail(token, $"Missing asset '{name}'");
        // The lookup goes by name alone, and setting a field to an object of the wrong type would
        // throw.
        if (!type.IsInstanceOfType(asset))
            return Fail(token, $"The asset '{name}' is a {asset.GetType().Name}, not a {type.Name}");
        value = asset;
        return true;
    }

    private bool TryArray(JToken token, Type type, out object? value)
    {
        value = null;
        if (token is not JArray array)
            return Fail(token, "Expected a list");
        var element = type.GetElementType()!;
        var result = Array.CreateInstance(element, array.Count);
        var ok = true;
        for (var i = 0; i < array.Count; i++)
        {
            // Carries on after a bad item so that one pass reports the faults of all items. The
            // bad slot keeps the element type's default, and the method still returns false.
            if (TryConvert(array[i], element, out var item))
                result.SetValue(item, i);
            else
                ok = false;
        }
        value = result;
        return ok;
    }

    private bool TryList(JToken token, Type type, out object? value)
    {
        value = null;
        if (token is not JArray array)
            return Fail(token, "Expected a list");
        var element = type.GetGenericArguments()[0];
        var list = (System.Collections.IList)Activator.CreateInstance(type)!;
        var ok = true;
        foreach (var item in array)
        {
            // A bad item is left out, so later ones move up, but the false result tells SetFields
            // not to assign the list.
            if (TryConvert(item, element, out var converted))
                list.Add(converted);
            else
                ok = false;
        }
        value = list;
        return ok;
    }

    /// <summary>
    /// Engine objects and assets are excluded because content refers to them instead of creating
    /// them. Classes need a public parameterless constructor for Activator; structs can be created
    /// without one.
    /// </summary>
    private static bool IsPlainData(Type type) =>
        ComponentTypes.IsOwnAssembly(type.Assembly) && !type.IsAbstract && !type.IsInterface &&
        !typeof(EngineObject).IsAssignableFrom(type) && !typeof(Asset).IsAssignableFrom(type) &&
        (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null);

    private bool TryPlainData(JToken token, Type type, out object? value)
    {
        value = null;
        if (token is not JObject obj)
            return Fail(token, $"Expected an object of the fields of {type.Name}");
        var target = Activator.CreateInstance(type)!;
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => !f.IsInitOnly).ToArray();
        // SetFields returns nothing, so success is judged by whether the problem count grew. With
        // 2 problems before and one unknown field inside, the count is 3 and the whole object is
        // rejected, nested faults included.
        var before = _context.Problems.Count;
        SetFields(target, obj, fields, type.Name);
        value = target;
        return _context.Problems.Count == before;
    }
}
