namespace CardClient.Engine.Rendering;

public enum BlendMode
{
    /// <summary>No blending: the colour replaces what was drawn.</summary>
    Opaque,

    /// <summary>Mixed by the source alpha.</summary>
    Alpha,

    /// <summary>Added, scaled by the source alpha (glows, sparks).</summary>
    Additive,
}

public enum CullMode
{
    /// <summary>Faces seen from behind are not drawn. Front faces are wound clockwise as seen from the front.</summary>
    Back,
    Front,
    Off,
}

public enum DepthTest
{
    LessEqual,
    Always,
}

public enum StencilCompare
{
    Always,
    Equal,
    NotEqual,
}

public enum StencilOperation
{
    Keep,
    Replace,
    Zero,
}

/// <summary>
/// The stencil step of a shader: the reference value (a fixed number, or the material's integer property
/// named by <see cref="ReferenceProperty"/>), the comparison that lets a pixel through, and what a pixel
/// that passes writes into the stencil buffer.
/// </summary>
public sealed record StencilState(StencilCompare Compare, StencilOperation Pass, int Reference = 0, string? ReferenceProperty = null)
{
    public int ReferenceId { get; } = ReferenceProperty is null ? 0 : PropertyIds.Of(ReferenceProperty);
}

/// <summary>How a shader's pixels meet what is already drawn.</summary>
public sealed record RenderState
{
    public BlendMode Blend { get; init; } = BlendMode.Opaque;
    public CullMode Cull { get; init; } = CullMode.Back;
    public bool DepthWrite { get; init; } = true;
    public DepthTest DepthTest { get; init; } = DepthTest.LessEqual;

    /// <summary>False for a shader that only marks the stencil buffer.</summary>
    public bool ColorWrite { get; init; } = true;

    public StencilState? Stencil { get; init; }

    public static RenderState Opaque { get; } = new();

    public static RenderState Transparent { get; } = new() { Blend = BlendMode.Alpha, DepthWrite = false };
}
