using CardClient.Engine;

namespace CardClient.Fx;

/// <summary>An animation event that destroys this node.</summary>
public sealed class FXS_SelfDistruct : Component
{
    public void SelfDistruct() => World?.Destroy(Node);
}
