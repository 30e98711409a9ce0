/*
 * Replaces the mission client over several frames, on a temporary node that outlives the old
 * client. ReInit starts the Rebuild routine, which removes the client, makes the new one and
 * finally destroys its own node. While that node lives, further ReInit calls do nothing.
 */
using System.Collections;
using CardClient.Engine;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>Throws a broken mission client away and builds a new one, which boots from the start without waiting for the main screen's notices.</summary>
public sealed class PvEReinitializer : Component
{
    private static readonly RunScoped<PvEReinitializer?> me = new(() => null);

    public static PvEReinitializer? Me => me.Value.Alive() ? me.Value : null;

    public static Node? Obj => Me?.Node;

    public static void ReInit()
    {
        if (Me is not null)
            return;
        var node = new Node(PvEClientManager.NODE_NAME);
        EngineRuntime.Current.World.ActiveScene.AddRoot(node);
        node.AddComponent<PvEReinitializer>().StartRoutine(Rebuild());
    }

    public static void Shutdown()
    {
        if (Obj is { } node)
            node.Scene?.World.Destroy(node);
    }

    protected override void OnCreate() => me.Value = this;

    protected override void OnRemove()
    {
        if (ReferenceEquals(me.Value, this))
            me.Value = null;
    }

    private static IEnumerator Rebuild()
    {
        PvEClientManager.Shutdown();
        // Init returns early while a client exists, so the old one must be gone before the new one
        // is made.
        while (PvEClientManager.Me is not null)
            yield return null;
        PvEClientManager.Init();
        PvEClientManager.Me?.HACK_SetReInitLoadedFlags();
        Shutdown();
    }
}
