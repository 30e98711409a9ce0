using System.Numerics;
using CardClient.Engine;

namespace CardClient.Input;

/// <summary>
/// The record every gesture event hands over: the object under the pointer, the movement since the last
/// drag event and the pointer's position, both optionally normalised to the screen height. One record is
/// filled for every event; listeners copy what they keep.
/// </summary>
public sealed class PointerInfo
{
    public Node? hitObject;
    public Vector2 delta;
    public Vector2 screenPos;

    public void Init(Vector2 position, Node? hit, float aspect, bool normalize, float screenHeight)
    {
        hitObject = hit;
        delta = Vector2.Zero;
        screenPos = normalize ? Normalize(position, aspect, screenHeight) : position;
    }

    public void Init(Vector2 position, Vector2 moved, Node? hit, float aspect, bool normalize, float screenHeight)
    {
        Init(position, hit, aspect, normalize, screenHeight);
        delta = normalize ? Normalize(moved, aspect, screenHeight) : moved;
    }

    private static Vector2 Normalize(Vector2 value, float aspect, float screenHeight) =>
        screenHeight > 0f ? new Vector2(value.X / (screenHeight * aspect), value.Y / screenHeight) : value;
}
