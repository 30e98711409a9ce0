namespace CardClient.Engine.Rendering;

/// <summary>
/// The mesh of its node, which the node's <see cref="MeshRenderer"/> draws: a mesh of its own, else the
/// built-in mesh named by <see cref="Primitive"/>.
/// </summary>
public sealed class MeshFilter : Component
{
    [SerializedField]
    private Mesh? _mesh;

    public PrimitiveMesh Primitive;

    /// <summary>The mesh as given (shared with copies of the node); a built-in one when none is given.</summary>
    public Mesh? SharedMesh
    {
        get => _mesh ?? BuiltInMeshes.Get(Primitive);
        set => _mesh = value;
    }

    /// <summary>A mesh of this filter's own that may be changed: a copy of the shared one, made on first use.</summary>
    public Mesh Mesh
    {
        get
        {
            if (_mesh is { IsReadOnly: false } own && OwnsMesh)
                return own;
            var copy = SharedMesh?.Copy() ?? new Mesh(Name);
            _mesh = copy;
            OwnsMesh = true;
            return copy;
        }
        set
        {
            _mesh = value;
            OwnsMesh = true;
        }
    }

    private bool OwnsMesh { get; set; }
}
