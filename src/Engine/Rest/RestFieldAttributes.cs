namespace CardClient.Engine.Rest;

// Where a field of an operation travels. Values go as text: numbers in the invariant culture, enumerations
// by name, null as the empty text (a null header is not sent at all).

/// <summary>A request header; without a name the field's own name is the header's.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RestHeaderAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;
}

/// <summary>
/// The text of the placeholder "{$name}" of the address template (the name with or without its "$";
/// without one the field's own name). The text is percent-escaped, so it can never change the path or the
/// query, unless <see cref="Escape"/> is off: only for a field that holds a base address.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RestUriSegmentAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;
    public bool Escape { get; init; } = true;
}

/// <summary>A query value, escaped, under its name (without one, the field's own name).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RestQueryAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;
}

/// <summary>The request body, a text field sent as it stands; none when null.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RestBodyAttribute : Attribute
{
}

/// <summary>A text field that receives the answer's body before the callbacks run.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RestResponseBodyAttribute : Attribute
{
}
