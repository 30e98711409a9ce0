using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Physics;
using CardClient.Engine.Rendering;

namespace CardClient.Battle;

/// <summary>
/// Placing the dialogs' pieces and backgrounds in front of the battle camera: points of its view at a
/// depth, a mesh scaled to cover the view, and which way the world's x runs across the screen.
/// </summary>
internal static class DialogSpace
{
    public static Vector3 At(Camera camera, float x, float y, float depth) => camera.ViewportToWorldPoint(new Vector3(x, y, depth));

    /// <summary>+1 when the world's x grows to the right of the screen, -1 when it grows to the left.</summary>
    public static float RightSign(Camera camera, float depth) => At(camera, 1f, 0.5f, depth).X >= At(camera, 0f, 0.5f, depth).X ? 1f : -1f;

    /// <summary>The dialogs' pieces face the camera.</summary>
    public static Quaternion Facing(Camera camera) => camera.Transform.Rotation;

    /// <summary>
    /// Puts the mesh under the camera at the depth, scaled per axis to the view's size there over twice the
    /// mesh's extent; answers the view's size at that depth.
    /// </summary>
    public static Vector2 CoverView(Node? mesh, Camera camera, float depth)
    {
        var span = At(camera, 1f, 1f, depth) - At(camera, 0f, 0f, depth);
        if (!mesh.Alive())
            return new Vector2(span.X, span.Y);
        mesh.SetParent(camera.Node);
        mesh.Transform.LocalPosition = new Vector3(0f, 0f, depth);
        mesh.Transform.LocalRotation = Quaternion.Identity;
        mesh.Transform.LocalScale = Vector3.One;
        var extents = mesh.GetComponent<MeshFilter>()?.SharedMesh?.Bounds.Extents ?? new Vector3(0.5f, 0.5f, 0.5f);
        // The view's size is measured along the camera's own axes, so a turned camera covers its view too.
        var local = Vector3.Transform(span, Quaternion.Inverse(camera.Transform.Rotation));
        mesh.Transform.LocalScale = new Vector3(Cover(local.X, extents.X), Cover(local.Y, extents.Y), 1f);
        return new Vector2(MathF.Abs(local.X), MathF.Abs(local.Y));
    }

    /// <summary>The world size of a piece's own collider; a unit box without one.</summary>
    public static Vector3 ColliderSize(Node? node) =>
        node?.GetComponent<BoxCollider>() is { } box ? box.Bounds.Size : Vector3.One;

    /// <summary>The world height of a piece's own collider along its up axis, the way it stands when facing the camera; 1 without one.</summary>
    public static float ColliderHeight(Node? node) =>
        node?.GetComponent<BoxCollider>() is { } box ? node.Transform.TransformVector(new Vector3(0f, box.Size.Y, 0f)).Length() : 1f;

    private static float Cover(float span, float extent) => extent > 0f ? MathF.Abs(span) / (2f * extent) : 1f;
}
