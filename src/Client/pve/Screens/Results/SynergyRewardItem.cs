/*
 * Writes one synergy's name, multiplier and effect name into whichever of the three labels exist.
 */
using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.PvE;

/// <summary>One bonus effect of the result sequence: the synergy's name, its multiplier and its effect.</summary>
public sealed class SynergyRewardItem : Component
{
    public Label? SynergyNameText;
    public Label? EffectMultiplierText;
    public Label? EffectNameText;

    public void Init(SynergyDefinition? synergy)
    {
        // Without an effect nothing is written, so the labels keep their earlier text.
        if (synergy?.Effect is not { } effect)
            return;
        if (SynergyNameText.Alive())
            SynergyNameText.Text = synergy.DisplayName;
        // Invariant culture keeps the decimal point a dot: 1.5 reads "x1.5".
        if (EffectMultiplierText.Alive())
            EffectMultiplierText.Text = "x" + effect.Value.ToString(CultureInfo.InvariantCulture);
        if (EffectNameText.Alive())
            EffectNameText.Text = effect.DisplayName;
    }
}
