namespace CardClient.Tests.Sequences.Recorded;

/// <summary>Where the recorded match lives: the rule set it was played with, seat 0's match as loaded, and seat 0's event list.</summary>
internal static class MatchRecording
{
    public const string Folder = "Fixtures/recorded-match";
    public const string RulesetFile = "ruleset.json";
    public const string GameFile = "game.json";
    public const string EventsFile = "events.json";

    /// <summary>Set to 1 to play the match again and write the fixture into the source tree.</summary>
    public const string RecordSwitch = "CARDCLIENT_RECORD_MATCH";

    public static string Read(string file) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, Folder, file));
}
