using CardClient.Engine;
using CardClient.Shell;

namespace CardClient.Fx;

/// <summary>
/// Runs the registered effects (<see cref="FXInstance"/>) in registration order and owns them: a caller keeps
/// only the id. Each step advances every effect registered at its start; the expired ones leave the list,
/// then each in turn is hidden when asked, calls back with its id (exactly once) and has the node it was
/// made with destroyed. Removal destroys without calling back. Callbacks may register and remove effects.
/// </summary>
public sealed partial class FXManager : Singleton<FXManager>
{
    /// <summary>The completion callback of an effect: its id.</summary>
    public delegate void OnFxCompleteDelegate(uint id);

    private readonly List<FXInstance> fxs = new();
    private readonly List<FXInstance> completedFXs = new();
    private bool stepping;
    private int lastSteppedFrame = -1;

    /// <summary>The registered effects, in registration order.</summary>
    public IReadOnlyList<FXInstance> Effects => fxs;

    /// <summary>Registers a prepared effect and returns its id; null gives 0, an id no effect has.</summary>
    public uint AddFX(FXInstance? fx, OnFxCompleteDelegate? onCompleted)
    {
        if (fx is null)
            return 0;
        fx.OnComplete += onCompleted;
        fxs.Add(fx);
        return fx.Id;
    }

    public FXInstance? FindFX(uint fxId)
    {
        foreach (var fx in fxs)
        {
            if (fx.Id == fxId)
                return fx;
        }
        return null;
    }

    /// <summary>Destroys a registered effect without its callback; an id that is not registered does nothing.</summary>
    public void RemoveFX(uint fxId)
    {
        if (FindFX(fxId) is { } fx)
            RemoveFX(fx);
    }

    public void RemoveFX(FXInstance fx)
    {
        fx.Destroy();
        fxs.Remove(fx);
    }

    /// <summary>Removes every effect whose tag is exactly <paramref name="tag"/> (null: those without a tag).</summary>
    public void RemoveAllFX(string? tag)
    {
        var tagged = new List<FXInstance>();
        foreach (var fx in fxs)
        {
            if (fx.Tag == tag)
                tagged.Add(fx);
        }
        foreach (var fx in tagged)
            RemoveFX(fx);
    }

    public bool WillComplete(uint fxId) => FindFX(fxId)?.WillComplete ?? false;

    public void SetFXVisibility(uint fxId, bool visible) => FindFX(fxId)?.SetVisible(visible);

    public bool IsFXInstance(uint fxId, Node? node) => FindFX(fxId) is { } fx && node is not null && ReferenceEquals(fx.FX, node);

    /// <summary>
    /// The per-frame step on the running engine's scaled frame time; a second call in the same engine frame
    /// does nothing, so two callers that both step the effects never age them twice.
    /// </summary>
    public void Update()
    {
        var clock = EngineRuntime.Current.Clock;
        if (clock.FrameCount == lastSteppedFrame)
            return;
        lastSteppedFrame = clock.FrameCount;
        Update(clock.DeltaTime);
    }

    public void Update(float deltaTime)
    {
        if (stepping)
        {
            GameDebug.Error("FXManager.Update called from a completion callback; the step is refused");
            return;
        }
        stepping = true;
        try
        {
            var count = fxs.Count;
            for (var i = 0; i < count; i++)
            {
                if (!fxs[i].Update(deltaTime))
                    completedFXs.Add(fxs[i]);
            }
            if (completedFXs.Count == 0)
                return;
            foreach (var fx in completedFXs)
                fxs.Remove(fx);
            foreach (var fx in completedFXs)
            {
                try
                {
                    fx.Call();
                }
                catch (Exception e)
                {
                    GameDebug.Error("FX {0} completion callback failed: {1}", fx.Id, e);
                }
                fx.Destroy();
            }
        }
        finally
        {
            completedFXs.Clear();
            stepping = false;
        }
    }
}
