/*
 * Starts the client on each match dialog by its screen name, lets it run, and then checks the log,
 * the visible texts and the drawn materials.
 */
using CardClient.Battle;
using CardClient.Engine.Logging;
using CardClient.Engine.Rendering;
using CardClient.Engine.Testing;
using CardClient.Tests.Fx;

namespace CardClient.Tests.Battle;

public sealed class MatchDialogScreensTests : FxTest
{
    public static TheoryData<string, string[]> Screens => new()
    {
        { "mulligan", new[] { "STARTING HAND", "Swap cards" } },
        { "discard", new[] { "Choose 1 card to discard.", "YOUR HAND", "TO DISCARD", "Discarded cards are lost for this match." } },
        { "zoom", new[] { "Stealth", "This unit cannot be attacked.", "RANK 2", "+2 Health", "Ready for Fusion!" } },
        { "endofmatch", new[] { "VICTORY", "25", "300", "1", "10", "TROPHIES", "BEST PILOT", "1250 XP", "2400 XP", "CONTINUE" } },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_dialog_shows_alone_over_a_seeded_match_with_its_texts_and_nothing_fails(string screen, string[] texts)
    {
        ClientBoot.Start(Host.Runtime, screen);
        // At 60 frames a second this is one and a half seconds.
        Host.RunFrames(90);

        Assert.DoesNotContain(PlatformLogs.Records, r => r.Severity >= LogSeverity.Error);
        var shown = new UIReader(Host).VisibleTexts();
        // The listed texts are a minimum: further texts on the screen pass, and as sets they
        // ignore order and repeats.
        Assert.Superset(texts.ToHashSet(), shown.ToHashSet());
        // A draw with the fallback material fails the test even when nothing was logged.
        Assert.DoesNotContain(Reader.DrawFrame(), d => ReferenceEquals(d.Material, BuiltInMaterials.Fallback));
    }
}
