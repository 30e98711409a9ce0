using CardClient.Engine;

namespace CardClient;

/// <summary>
/// The first match's sample screen: the start screen's Play is taken as soon as it is offered, so that the
/// sample shows the first step with its tip and arrow. It goes once it has done so.
/// </summary>
public sealed class FirstMatchSample : Component
{
    public static void Add(World world, Scene scene)
    {
        var node = new Node(nameof(FirstMatchSample), scene);
        world.KeepAcrossLoads(node);
        node.AddComponent<FirstMatchSample>();
    }

    protected override void Tick()
    {
        if (World?.FindComponent<Tutorial.PlaySimulationScreen>() is not { PlayButton.ActiveInHierarchy: true } start)
            return;
        start.Play();
        World.Destroy(Node);
    }
}
