namespace CardClient.Engine.Rendering;

/// <summary>Draws the mesh of its node's <see cref="MeshFilter"/> with its materials.</summary>
public class MeshRenderer : Renderer
{
    internal override Mesh? CurrentMesh => GetComponent<MeshFilter>()?.SharedMesh;
}

/// <summary>
/// The renderer of an animated model. Its mesh is its own rather than a filter's; it is drawn as a mesh
/// renderer draws (there are no bones here). Content tells models apart by it.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    public Mesh? SharedMesh;

    internal override Mesh? CurrentMesh => SharedMesh ?? base.CurrentMesh;
}
