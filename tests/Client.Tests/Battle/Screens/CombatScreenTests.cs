/*
 * Shows each combat sample in the active scene, runs frames until the sample freezes the clock,
 * and then inspects the effects still held by FXManager. The frozen moment is what makes labels,
 * effect names and tags stable enough to check.
 */
using CardClient.Battle;
using CardClient.Engine.Rendering;
using CardClient.Fx;
using CardClient.Tests.Support;

namespace CardClient.Tests.Battle.Screens;

/// <summary>The combat samples, headless: each plays its attack on the battle sample's board and freezes at its moment.</summary>
public sealed class CombatScreenTests : ClientTest
{
    [Theory]
    [InlineData(CombatScreen.ScreenName, true, "FX_BlingImpactLarge", null)]
    [InlineData(CombatScreen.DeathScreenName, false, "FX_BlingDeathBurst", null)]
    [InlineData(CombatScreen.CommanderScreenName, false, "CommanderDeath_Vignette", "CommanderDeath")]
    public void A_combat_sample_plays_its_attack_and_freezes_with_its_effects_in_view(string screen, bool number, string effect, string? cinematic)
    {
        CombatScreen.Show(Host.World.ActiveScene, screen);

        // A time scale of 0 is the sign of the freeze. If it does not come within 4000 frames, the
        // message carries up to twelve logged lines to show where the sample stuck.
        Assert.True(Host.RunUntil(() => Host.Clock.TimeScale == 0f, 4000), $"{screen} never reached its moment: "
            + string.Join(" | ", Logs.Lines.Where(l => l.Level <= CardClient.Shell.LogLevel.Warning).Select(l => l.Message).Concat(PlatformLogs.Records.Select(r => r.Message)).Take(12)));
        var labels = FXManager.Instance.Effects.SelectMany(e => e.FX.GetComponentsInChildren<Label3D>()).Select(l => l.Text).ToList();
        // The damage number is demanded just for the plain attack sample, where some label must
        // parse as a whole number above 0.
        if (number)
            Assert.Contains(labels, text => int.TryParse(text, out var damage) && damage > 0);
        Assert.Contains(FXManager.Instance.Effects, e => e.FX.Name.StartsWith(effect, StringComparison.Ordinal));
        if (cinematic is not null)
            Assert.Contains(FXManager.Instance.Effects, e => e.Tag == cinematic);
        Assert.DoesNotContain(PlatformLogs.Records, r => r.Message.Contains("offers no attack", StringComparison.Ordinal));
    }
}
