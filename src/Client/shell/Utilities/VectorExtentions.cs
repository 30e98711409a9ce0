using System.Numerics;

namespace CardClient.Shell;

public static class VectorExtentions
{
    /// <summary>Practically exact equality: no component differs by more than the smallest positive float.</summary>
    public static bool IsApproximately(this Vector2 a, Vector2 b) => IsApproximately(a, b, float.Epsilon);

    public static bool IsApproximately(this Vector3 a, Vector3 b) => IsApproximately(a, b, float.Epsilon);

    /// <summary>True unless some component differs by more than <paramref name="precision"/>; a difference
    /// that is not a number counts as within.</summary>
    public static bool IsApproximately(this Vector2 a, Vector2 b, float precision) =>
        !(Beyond(a.X - b.X, precision) || Beyond(a.Y - b.Y, precision));

    public static bool IsApproximately(this Vector3 a, Vector3 b, float precision) =>
        !(Beyond(a.X - b.X, precision) || Beyond(a.Y - b.Y, precision) || Beyond(a.Z - b.Z, precision));

    private static bool Beyond(float difference, float precision) => MathF.Abs(difference) > precision;
}
