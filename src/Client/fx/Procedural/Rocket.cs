using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;

namespace CardClient.Fx;

/// <summary>Launches one rocket trail as it begins, between two offsets from its own position, with no bulge.</summary>
public sealed class Rocket : Component
{
    public Vector3 startPosition;
    public Vector3 endPosition;
    public Template? rocketTrail;
    public Template? rocketObject;
    public Template? explosion;

    protected override void OnBegin()
    {
        if (rocketTrail is null)
            return;
        var trail = rocketTrail.Instantiate(World!, Node).GetComponent<FXObjectTrail>();
        if (trail is null)
            return;
        trail.objectBlueprint = rocketObject;
        trail.explosionBlueprint = explosion;
        var at = Transform.Position;
        trail.Init(at + startPosition, at + endPosition, 0f);
    }
}
