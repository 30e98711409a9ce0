using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Engine.UI;

namespace CardClient.Battle;

/// <summary>
/// The battle screen's text fields may be screen labels or texts standing in the 3D scene: both are set
/// and read through here, the first one on the node or below it.
/// </summary>
public static class TextNodes
{
    public static bool Has(Node? node) => Target(node) is not null;

    public static void Set(Node? node, string text)
    {
        switch (Target(node))
        {
            case Label label:
                label.Text = text;
                break;
            case Label3D label3D:
                label3D.Text = text;
                break;
        }
    }

    public static string Get(Node? node) => Target(node) switch
    {
        Label label => label.Text,
        Label3D label3D => label3D.Text,
        _ => string.Empty,
    };

    private static Component? Target(Node? node)
    {
        if (!node.Alive())
            return null;
        return (Component?)node!.GetComponentInChildren<Label>(includeInactive: true)
            ?? node!.GetComponentInChildren<Label3D>(includeInactive: true);
    }
}
