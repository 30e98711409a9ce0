using CardClient.Engine;

namespace CardClient.Fx;

/// <summary>
/// Base of the parts of an effect template that say when the effect is done and take per-use settings.
/// An effect with controls ends when every one of them is complete, whatever its particles or life span.
/// </summary>
public abstract class FXControl : Component
{
    /// <summary>Whether this part of the effect is done; the base is done at once.</summary>
    public virtual bool IsComplete => true;

    /// <summary>Per-use settings; the base takes none.</summary>
    public virtual void SetConfig(BlingConfig config)
    {
    }
}
