using CardClient.Engine.Web;

namespace CardClient.Engine.Rest;

// What an operation class declares about its request. Each is inherited, so a base class can declare what
// all its operations share (a base-address key, a time-out, an Accept type) and each operation its own verb
// and path.

/// <summary>
/// The verb and the address template. "{$name}" placeholders are filled from the URI-segment fields; with a
/// base-address key the template is the path under that base, else it is the whole address.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RestMethodAttribute(WebMethod method, string template) : Attribute
{
    public WebMethod Method { get; } = method;
    public string Template { get; } = template;
}

/// <summary>The key whose base address (from the runtime's table) goes in front of the path.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RestBaseAddressAttribute(string key) : Attribute
{
    public string Key { get; } = key;
}

/// <summary>How long the whole request may take before it fails.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RestTimeoutAttribute(double seconds) : Attribute
{
    public double Seconds { get; } = seconds;
}

/// <summary>The "Accept" header sent with every request of the operation.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RestAcceptAttribute(string mediaType) : Attribute
{
    public string MediaType { get; } = mediaType;
}

/// <summary>The content type of the body; without a body nothing is sent.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RestContentTypeAttribute(string mediaType) : Attribute
{
    public string MediaType { get; } = mediaType;
}
