namespace CardClient.Engine.Drawing;

/// <summary>
/// Counts a frame's 2D draw calls as a batching renderer makes them: rectangles, texts and textures go into
/// one call for as long as they take the same texture and no clip changes.
/// </summary>
public sealed class DrawCallCount
{
    private object? _texture;
    private int _calls;

    /// <summary>The calls of the last whole frame.</summary>
    public int LastFrame { get; private set; }

    /// <summary>Every call so far.</summary>
    public long Total { get; private set; }

    public void BeginFrame()
    {
        _calls = 0;
        _texture = null;
    }

    /// <summary>A primitive drawn with <paramref name="texture"/>: a new call when the texture is not the one of the call before.</summary>
    public void Use(object texture)
    {
        if (ReferenceEquals(texture, _texture))
            return;
        _texture = texture;
        _calls++;
        Total++;
    }

    /// <summary>Whatever comes next starts a new call (a clip changed, or other drawing came between).</summary>
    public void Break() => _texture = null;

    public void EndFrame() => LastFrame = _calls;
}
