using System.Numerics;

namespace CardClient.Engine.UI.Events;

/// <summary>The pointer as an event handler sees it; one object per event system, updated every frame.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, from the top left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>How far the pointer moved since the last frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }
    public float ScrollDelta { get; internal set; }
    public bool IsDragging { get; internal set; }

    /// <summary>The top-most node under the pointer that caught it.</summary>
    public Node? Hovered { get; internal set; }

    public Node? PointerPress { get; internal set; }
    public Node? PointerDrag { get; internal set; }
}

/// <summary>A graphic under a screen point.</summary>
public readonly record struct RaycastResult(Node Node, Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition);
