using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Logging;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>
/// A beam from its node to the challenge target ("ChallengeTarget(Clone)"): the node faces the target and
/// the first four vertices of its mesh (the far end) are pushed out along local z to the target's distance
/// less <see cref="centeringOffset"/>, the next four stay. A mesh of fewer than eight vertices is left alone.
/// </summary>
public sealed class FXS_Challenge : Component
{
    public const string TargetName = "ChallengeTarget(Clone)";
    private const int StretchedVertices = 4;
    private const int KeptVertices = 8;

    public Node? target;
    public float centeringOffset = 1f;

    private Mesh? mesh;
    private readonly Vector3[] vertLocs = new Vector3[KeptVertices];
    private Vector3[] vertices = Array.Empty<Vector3>();

    protected override void OnBegin()
    {
        mesh = GetComponent<MeshFilter>()?.Mesh;
        if (mesh is null || mesh.VertexCount < KeptVertices)
        {
            PlatformLog.Warning($"Challenge beam {Node.Name} needs a mesh of at least {KeptVertices} vertices.", "Fx");
            mesh = null;
        }
        else
        {
            mesh.Vertices[..KeptVertices].CopyTo(vertLocs);
            vertices = mesh.Vertices.ToArray();
        }
        target = World!.Find(TargetName);
    }

    protected override void Tick()
    {
        if (!target.Alive() || mesh is null)
            return;
        var toTarget = target.Transform.Position - Transform.Position;
        FxRotations.SetForward(Transform, toTarget);
        var length = toTarget.Length() - centeringOffset;
        for (var i = 0; i < KeptVertices; i++)
            vertices[i] = i < StretchedVertices ? vertLocs[i] + new Vector3(0f, 0f, length) : vertLocs[i];
        mesh.SetVertices(vertices);
        mesh.RecalculateBounds();
    }
}
