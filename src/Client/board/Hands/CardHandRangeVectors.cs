using System.Numerics;

namespace CardClient.Board;

/// <summary>
/// The layout of one hand's arc, in world coordinates and Euler degrees: the battle screen's template sets
/// one per side and copies it into the hand.
/// </summary>
public struct CardHandRangeVectors
{
    public Vector3 PosStart;
    public Vector3 PosEnd;
    public Vector3 RotStart;
    public Vector3 RotEnd;
    public float curveHeight;
    public int cardLimit;
}
