using CardClient.Engine;

namespace CardClient.Fx;

/// <summary>Animation events that show and hide nodes.</summary>
public sealed class ObjectEvent : Component
{
    /// <summary>Flips the own active flag of the descendant at the path; a path that names none does nothing.</summary>
    public void ToggleObject(string path)
    {
        if (string.IsNullOrEmpty(path) || Node.FindChild(path) is not { } node)
            return;
        node.SetActive(!node.ActiveSelf);
    }

    public void DeactivateSelfObj() => Node.SetActive(false);
}
