/*
 * Boots the client straight into the cards sample screen and checks the pieces it lays out, the
 * log and the texts in one drawn frame.
 */
using CardClient.Battle;
using CardClient.Engine.Logging;
using CardClient.Engine.Rendering;
using CardClient.Pieces;
using CardClient.Tests.Fx;

namespace CardClient.Tests.Battle;

public sealed class CardsScreenTests : FxTest
{
    [Fact]
    public void The_sample_shows_every_card_type_docked_and_on_the_board_with_its_texts()
    {
        ClientBoot.Start(Host.Runtime, CardsScreen.ScreenName);
        // The pool can still be null in the first frames, and a piece counts only once it is
        // ready; checking sooner could miss texts.
        Host.RunUntil(() => TokenPool.Instance is { } pool && pool.GetActiveTokens().Count == 14 && pool.GetActiveTokens().All(t => t.IsReady), 120);
        Host.RunFrames(2);

        var pieces = TokenPool.Instance!.GetActiveTokens();
        Assert.Equal(14, pieces.Count);
        Assert.DoesNotContain(PlatformLogs.Records, r => r.Severity >= LogSeverity.Error);
        var draws = Reader.DrawFrame();
        // A draw with the fallback material would mean that a piece's own material was not found.
        Assert.DoesNotContain(draws, d => ReferenceEquals(d.Material, BuiltInMaterials.Fallback));
        var texts = draws.Where(d => d.Text is { Length: > 0 }).Select(d => d.Text).ToHashSet();
        // Only these texts are required; others in the frame are allowed.
        Assert.Superset(new HashSet<string?>
        {
            "Field Operative", "Assault Colossar", "Rally Beacon", "Plasma Strike", "Vengeance Protocol", "Commander Mora", "Credit Cache",
            "Pilot", "Colossar", "Support", "Burn Card", "Secret", "Commander", "Resource",
            "Deals 2 damage to an enemy unit.", "Adds credits to your account.",
        }, texts);
        // Seven docked and seven undocked account for all 14 pieces.
        Assert.Equal(7, pieces.Count(p => p.IsDocked));
        Assert.Equal(7, pieces.Count(p => !p.IsDocked));
    }
}
