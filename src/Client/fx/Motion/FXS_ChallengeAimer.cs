using CardClient.Engine;

namespace CardClient.Fx;

/// <summary>Points its node's forward axis at the node named "Challenge", looking for it each frame until found.</summary>
public sealed class FXS_ChallengeAimer : Component
{
    public const string TargetName = "Challenge";

    public Node? target;

    protected override void Tick()
    {
        if (!target.Alive())
            target = World!.Find(TargetName);
        if (target.Alive())
            FxRotations.SetForward(Transform, target.Transform.Position - Transform.Position);
    }
}
