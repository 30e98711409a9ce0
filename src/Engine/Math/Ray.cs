/*
 * Keeps a direction at unit length, so the distance given to GetPoint is in world units.
 */
using System.Numerics;

namespace CardClient.Engine;

/// <summary>A half line: an origin and a unit direction.</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var length = direction.Length();
        // A zero direction becomes +z, avoiding a division by zero.
        Direction = length > 0f ? direction / length : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
