namespace CardClient.Rules;

// Effects that live for one trait activation only.
public partial class CCG
{
    public void CaptureTemporaryEffect(ActiveTrait activeTrait) => temporaryEffects.Add(activeTrait);

    /// <summary>Ends every captured effect in the order captured, without the death test, and forgets them.</summary>
    public void PurgeTemporaryEffects()
    {
        if (temporaryEffects.Count == 0)
            return;
        var captured = temporaryEffects.ToList();
        temporaryEffects.Clear();
        foreach (var active in captured)
            active?.Deactivate(false);
    }
}
