namespace CardClient.Engine.Animation;

/// <summary>
/// Code attached to a state of a controller asset: every <see cref="AnimController"/> that plays the
/// controller gets its own copy of it (public fields copied one by one). The hooks run while the
/// controller steps: enter when the state starts (a transition into it begins), update every frame while
/// it plays, exit when it has been left.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(AnimController controller, AnimStateInfo state, int layer)
    {
    }

    public virtual void OnStateUpdate(AnimController controller, AnimStateInfo state, int layer)
    {
    }

    public virtual void OnStateExit(AnimController controller, AnimStateInfo state, int layer)
    {
    }

    internal StateBehaviour Copy() => (StateBehaviour)MemberwiseClone();
}
