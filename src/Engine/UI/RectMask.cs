namespace CardClient.Engine.UI;

/// <summary>Clips the node's descendants to its rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask : Component
{
}
