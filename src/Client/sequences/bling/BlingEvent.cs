using CardClient.Engine;

namespace CardClient.Sequences;

/// <summary>Lets an animation clip play a bling by name from the node it sits on.</summary>
public sealed class BlingEvent : Component
{
    /// <summary>Called by clip events; plays on the local side, without settings, targets or callbacks.</summary>
    public void PlayBling(string name) => BlingManager.Instance.PlayBling(name, true, null, Node, null, null, null);
}
