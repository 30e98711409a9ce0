namespace CardClient.Engine.Content.Templates;

/// <summary>
/// A text field of a component that names a node below the component's node ("Canvas/LogoSplash"). A
/// template or scene whose value (or default) names no such node is a content fault.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NodePathAttribute : Attribute
{
}

/// <summary>The nodes a component expects below its own node, by relative path; a missing one is a content fault.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresNodesAttribute(params string[] paths) : Attribute
{
    public IReadOnlyList<string> Paths { get; } = paths;
}

/// <summary>
/// A text field of a component that holds a localisation key ("Page/Key"). The content tool checks a
/// set value against the term table.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LocalizationKeyAttribute : Attribute
{
}
