using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Engine.Content;

namespace CardClient.Fx;

/// <summary>
/// Animation events that place an effect template, picked by the event's whole number, at this node or
/// at a node of <see cref="transforms"/>: unparented, unturned, and destroyed after the event's number of
/// seconds whatever becomes of this component.
/// </summary>
public sealed class FXS_InstanceEffect : Component
{
    public Template[] fx = Array.Empty<Template>();
    public Node[] transforms = Array.Empty<Node>();

    public void Instance(AnimationEvent e) => Place(e, Transform.Position);

    public void InstanceAtTransform(AnimationEvent e)
    {
        var i = e.IntParameter;
        if (i >= 0 && i < transforms.Length && transforms[i].Alive())
            Place(e, transforms[i].Transform.Position);
    }

    private void Place(AnimationEvent e, System.Numerics.Vector3 at)
    {
        var i = e.IntParameter;
        if (i < 0 || i >= fx.Length || fx[i] is null || World is not { } world)
            return;
        var node = world.Instantiate(fx[i].Root);
        node.Transform.Position = at;
        node.Transform.Rotation = System.Numerics.Quaternion.Identity;
        world.Destroy(node, e.FloatParameter);
    }
}
