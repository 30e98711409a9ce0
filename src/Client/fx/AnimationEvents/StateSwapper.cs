using CardClient.Engine;
using CardClient.Shell;

namespace CardClient.Fx;

/// <summary>Shows one of its roots and hides the others.</summary>
public sealed class StateSwapper : Component
{
    public Node[] StateRoots = Array.Empty<Node>();

    /// <summary>Activates the root at <paramref name="state"/> and deactivates the rest; any other value changes nothing.</summary>
    public void SetState(int state)
    {
        if (state < 0 || state >= StateRoots.Length)
        {
            GameDebug.Warning("Trying to set an invalid state");
            return;
        }
        for (var i = 0; i < StateRoots.Length; i++)
        {
            if (StateRoots[i].Alive())
                StateRoots[i].SetActive(i == state);
        }
    }
}
