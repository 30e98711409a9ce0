using System.Diagnostics.CodeAnalysis;

namespace CardClient.Engine;

/// <summary>
/// Base of nodes and components. Once destroyed an object stays destroyed: every reference that
/// still holds it reads it as gone through <see cref="EngineObjectExtensions.Alive"/>.
/// </summary>
public abstract class EngineObject
{
    private string _name;

    protected EngineObject(string name) => _name = name;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public bool IsDestroyed { get; internal set; }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference holds an object that has not been destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}

/// <summary>Marks a non-public component field as part of the component's data: copied on
/// instantiation and settable from templates, like public fields.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedFieldAttribute : Attribute
{
}

/// <summary>Keeps a public field out of the component's data (not copied, not settable from templates).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSerializedAttribute : Attribute
{
}
