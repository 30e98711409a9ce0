namespace CardClient.Engine.Rendering;

/// <summary>
/// The usual render queues. Lower queues draw first; queues above <see cref="LastOpaque"/> are drawn back
/// to front as transparent.
/// </summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int LastOpaque = 2500;
    public const int Transparent = 3000;
    public const int Overlay = 4000;

    public static bool IsTransparent(int queue) => queue > LastOpaque;
}
