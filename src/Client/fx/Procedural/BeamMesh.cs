using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>
/// Gives its node's mesh filter the challenge beam's mesh as it is created: a square tube of eight
/// vertices along local z, the far end's four first (all at z 0 until <see cref="FXS_Challenge"/> pushes
/// them out), then the near end's four; its sides only, to be drawn from both sides.
/// </summary>
public sealed class BeamMesh : Component
{
    /// <summary>Half the tube's width.</summary>
    public float halfWidth = 0.5f;

    protected override void OnCreate()
    {
        var filter = GetComponent<MeshFilter>() ?? Node.AddComponent<MeshFilter>();
        filter.Mesh = Build(halfWidth);
    }

    public static Mesh Build(float halfWidth)
    {
        var corners = new[] { new Vector2(-1f, -1f), new Vector2(-1f, 1f), new Vector2(1f, 1f), new Vector2(1f, -1f) };
        var vertices = new Vector3[8];
        var uvs = new Vector2[8];
        for (var i = 0; i < 4; i++)
        {
            var c = corners[i] * halfWidth;
            vertices[i] = new Vector3(c.X, c.Y, 0f);
            vertices[i + 4] = new Vector3(c.X, c.Y, 0f);
            uvs[i] = new Vector2(i / 4f, 1f);
            uvs[i + 4] = new Vector2(i / 4f, 0f);
        }
        var triangles = new int[24];
        for (var side = 0; side < 4; side++)
        {
            int far0 = side, far1 = (side + 1) % 4, near0 = side + 4, near1 = (side + 1) % 4 + 4;
            var t = side * 6;
            (triangles[t], triangles[t + 1], triangles[t + 2]) = (near0, far0, far1);
            (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (near0, far1, near1);
        }
        var mesh = new Mesh("ChallengeBeam");
        mesh.SetVertices(vertices);
        mesh.SetUVs(uvs);
        mesh.SetTriangles(triangles);
        mesh.RecalculateBounds();
        return mesh;
    }
}
