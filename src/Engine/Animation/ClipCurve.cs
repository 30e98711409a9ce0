namespace CardClient.Engine.Animation;

/// <summary>What a clip curve animates.</summary>
public enum ClipProperty
{
    PositionX,
    PositionY,
    PositionZ,
    /// <summary>Local Euler angles in degrees.</summary>
    RotationX,
    RotationY,
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,
    /// <summary>The node's own active flag: on from 0.5 up.</summary>
    Active,
    /// <summary>A float field or property of a component on the node.</summary>
    ComponentFloat,
    /// <summary>A float property of the node's materials (through <see cref="IMaterialFloats"/>).</summary>
    MaterialFloat,
}

/// <summary>One curve of a clip: a node by its path below the animated node ("" is that node), and what it animates.</summary>
public sealed class ClipCurve
{
    private ClipCurve(string path, ClipProperty property, Curve curve, FloatMember? member, string? materialProperty)
    {
        Path = path;
        Property = property;
        Curve = curve;
        Member = member;
        MaterialProperty = materialProperty;
    }

    public string Path { get; }
    public ClipProperty Property { get; }
    public Curve Curve { get; }

    /// <summary>The component member of a <see cref="ClipProperty.ComponentFloat"/> curve.</summary>
    public FloatMember? Member { get; }

    /// <summary>The material property of a <see cref="ClipProperty.MaterialFloat"/> curve.</summary>
    public string? MaterialProperty { get; }

    /// <summary>A curve of a transform axis or of the active flag.</summary>
    public static ClipCurve Node(string path, ClipProperty property, Curve curve)
    {
        if (property is ClipProperty.ComponentFloat or ClipProperty.MaterialFloat)
            throw new ArgumentException($"{property} needs its member.", nameof(property));
        return new ClipCurve(path, property, curve, null, null);
    }

    public static ClipCurve Component(string path, FloatMember member, Curve curve) =>
        new(path, ClipProperty.ComponentFloat, curve, member, null);

    public static ClipCurve Material(string path, string property, Curve curve) =>
        new(path, ClipProperty.MaterialFloat, curve, null, property);

    public override string ToString() => Property switch
    {
        ClipProperty.ComponentFloat => $"{Path}:{Member!.ComponentType.Name}.{Member.Name}",
        ClipProperty.MaterialFloat => $"{Path}:material.{MaterialProperty}",
        _ => $"{Path}:{Property}",
    };
}
