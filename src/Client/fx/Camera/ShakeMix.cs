using System.Numerics;
using CardClient.Engine;

namespace CardClient.Fx;

/// <summary>
/// Where the shakers of one node meet: each writes its own offset (local Euler angles, and for some a
/// local position), and the node shows their sum, so that two shakers on one node add up instead of
/// overwriting each other. With one shaker the node shows exactly that shaker's values.
/// </summary>
public sealed class ShakeMix : Component
{
    private readonly List<Part> _parts = new();

    /// <summary>One shaker's share of the node's pose.</summary>
    public sealed class Part(bool ownsPosition)
    {
        internal readonly bool OwnsPosition = ownsPosition;
        internal Vector3 Position;
        internal Vector3 Euler;
        internal bool Live;
    }

    /// <summary>The node's mix, made on first use.</summary>
    public static ShakeMix Of(Node node) => node.GetComponent<ShakeMix>() ?? node.AddComponent<ShakeMix>();

    public Part Join(bool ownsPosition)
    {
        var part = new Part(ownsPosition);
        _parts.Add(part);
        return part;
    }

    /// <summary>The shaker's offset now; the node takes the sum of every shaker still shaking.</summary>
    public void Apply(Part part, Vector3 position, Vector3 euler)
    {
        part.Position = position;
        part.Euler = euler;
        part.Live = true;
        Write(part.OwnsPosition);
    }

    /// <summary>The shaker has stopped: the node keeps only the others' offsets (none: at rest, zero).</summary>
    public void Release(Part part)
    {
        if (!part.Live)
            return;
        part.Live = false;
        part.Position = Vector3.Zero;
        part.Euler = Vector3.Zero;
        Write(part.OwnsPosition);
    }

    private void Write(bool position)
    {
        var sumPosition = Vector3.Zero;
        var sumEuler = Vector3.Zero;
        foreach (var p in _parts)
        {
            if (!p.Live)
                continue;
            sumEuler += p.Euler;
            if (p.OwnsPosition)
            {
                sumPosition += p.Position;
                position = true;
            }
        }
        Transform.LocalEulerAngles = sumEuler;
        if (position)
            Transform.LocalPosition = sumPosition;
    }
}
