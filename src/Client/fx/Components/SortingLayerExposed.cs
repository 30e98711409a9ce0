using CardClient.Engine;

namespace CardClient.Fx;

/// <summary>A marker content keeps on some effect templates; it does nothing at run time.</summary>
public sealed class SortingLayerExposed : Component
{
}
