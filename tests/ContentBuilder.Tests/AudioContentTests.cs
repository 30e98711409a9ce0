/*
 * Checks how the content build treats sound: mixers, tones, wav files, sound banks and the voice
 * table. The string helpers compose JSON for a bank and its groups, and Faults combines them into
 * small file sets that each carry one mistake, which the theory writes, builds and compares with
 * the expected error. The last test goes the other way: it builds valid tones, reads the finished
 * bundle back and compares the clips' lengths and bytes.
 */
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;

namespace CardClient.ContentBuilder.Tests;

public sealed class AudioContentTests
{
    private const string Mixer = """{ "master": { "name": "Master", "children": [ { "name": "SoundFX" }, { "name": "Music" } ] } }""";
    private const string Beep = """{ "frequency": 440, "seconds": 0.1, "sampleRate": 8000 }""";

    /// <summary>
    /// Gives the bank its two child nodes, SoundBank for the groups and Playlists for the
    /// playlists. Both arguments are pasted between array brackets, so several entries need commas
    /// between them and an empty string leaves an empty list.
    /// </summary>
    private static string Bank(string groups, string playlists = "") =>
        "{ \"name\": \"SoundBankContainer\",\n \"components\": [ { \"type\": \"CardClient.Fx.SoundBank\" }, { \"type\": \"CardClient.Fx.PlaylistController\" } ],\n" +
        " \"children\": [ { \"name\": \"SoundBank\", \"children\": [ " + groups + " ] }, { \"name\": \"Playlists\", \"children\": [ " + playlists + " ] } ] }";

    private static string Group(string name, string fields) =>
        "{ \"name\": \"" + name + "\", \"components\": [ { \"type\": \"CardClient.Fx.SoundGroup\", \"fields\": " + fields + " } ] }";

    /// <summary>
    /// A group with nothing wrong in it, used where the mistake under test lies elsewhere, in a
    /// playlist or in the voice table.
    /// </summary>
    private static readonly string BeepGroup = Group("Beep", """{ "Variations": [ { "Clip": { "asset": "Beep" } } ] }""");

    /// <summary>
    /// The sound's name lands on the fourth line of the text, after the breaks behind Parameters,
    /// Results and the entry's own Parameters; the expected error names that line as "(4)".
    /// </summary>
    private static string VoiceTable(string sound) =>
        "{ \"Parameters\": [ { \"Name\": \"Unit\" } ],\n \"Results\": [ { \"Name\": \"Deploy\" } ],\n \"Entries\": [ { \"Parameters\": [ \"1\" ],\n \"Results\": [ \"" + sound + "\" ] } ] }";

    /// <summary>
    /// Each row holds a label, the files to write and one full error text. Cases about references
    /// also write the valid files around them: the group playing into "Voice" comes with a mixer
    /// that has only Master, SoundFX and Music, and with the clip Beep, so the missing mixer group
    /// is what remains to report.
    /// </summary>
    public static TheoryData<string, (string File, string Text)[], string> Faults => new()
    {
        {
            "a wav file that is no wav",
            new[] { ("bundles/audio/Broken.wav", "RIFF but not really") },
            "bundles/audio/Broken.wav: The clip 'Broken' is no PCM WAV sound"
        },
        {
            "a sound group without a clip",
            new[] { ("bundles/audio/SoundBankContainer.template", Bank(Group("Beep", """{ "Variations": [ { "Volume": 0.5 } ] }"""))) },
            "bundles/audio/SoundBankContainer.template: The sound group 'Beep' has no clip to play"
        },
        {
            "a sound group into a mixer group that does not exist",
            new[]
            {
                ("bundles/audio/GlobalAudioMixer.mixer", Mixer), ("bundles/audio/Beep.tone.json", Beep),
                ("bundles/audio/SoundBankContainer.template", Bank(Group("Beep", """{ "MixerGroup": "Voice", "Variations": [ { "Clip": { "asset": "Beep" } } ] }"""))),
            },
            "bundles/audio/SoundBankContainer.template: 'Beep' plays into 'Voice', which is no group of the mixer GlobalAudioMixer"
        },
        {
            "a playlist without tracks",
            new[]
            {
                ("bundles/audio/Beep.tone.json", Beep),
                ("bundles/audio/SoundBankContainer.template", Bank(BeepGroup, """{ "name": "menu", "components": [ { "type": "CardClient.Fx.Playlist" } ] }""")),
            },
            "bundles/audio/SoundBankContainer.template: The playlist 'menu' has no tracks"
        },
        {
            "a voice line that names no sound group",
            new[]
            {
                ("bundles/audio/Beep.tone.json", Beep), ("bundles/audio/SoundBankContainer.template", Bank(BeepGroup)),
                ("resources/LookupData/VoiceOver.json", VoiceTable("VO_Nobody")),
            },
            "resources/LookupData/VoiceOver.json(4): The sound 'VO_Nobody' (Deploy) is no group of the sound bank SoundBankContainer"
        },
        {
            "a mixer fault",
            new[] { ("bundles/audio/GlobalAudioMixer.mixer", "{ \"master\": { \"name\": \"M\",\n \"volume\": 50 } }") },
            "bundles/audio/GlobalAudioMixer.mixer(2): \"volume\" is a level from -80 to 20 dB"
        },
        {
            "an unknown wave",
            new[] { ("bundles/audio/Beep.tone.json", "{ \"frequency\": 440, \"seconds\": 1,\n \"wave\": \"organ\" }") },
            "bundles/audio/Beep.tone.json(2): \"wave\" is one of sine, triangle, square, saw, noise"
        },
        {
            "a note name that is none",
            new[] { ("bundles/audio/Tune.tone.json", "{ \"notes\": [\n { \"note\": \"H2\", \"seconds\": 1 } ] }") },
            "bundles/audio/Tune.tone.json(2): 'H2' is no note name (such as \"A4\" or \"C#3\")"
        },
        {
            "a tone of two forms",
            new[] { ("bundles/audio/Tune.tone.json", "{ \"frequency\": 440, \"seconds\": 1, \"notes\": [ { \"seconds\": 1 } ] }") },
            "bundles/audio/Tune.tone.json(1): A tone has one of \"frequency\", \"notes\" or \"parts\""
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_in_sound_content_fails_the_build_naming_its_file(string fault, (string File, string Text)[] files, string expected)
    {
        using var temp = new TempContent();
        foreach (var (file, text) in files)
            temp.Write(file, text);

        var result = temp.Build();

        // The label serves only as the failure message, telling which row built although it should
        // not have.
        Assert.False(result.Succeeded, fault);
        // Looks for the expected text among the errors, so further errors from the same mistake do
        // not fail the test, but the wording, file and line must match exactly.
        Assert.Contains(expected, result.Errors.Select(e => e.ToString()));
    }

    [Fact]
    public void Notes_play_one_after_another_and_parts_together_for_as_long_as_the_longest()
    {
        using var temp = new TempContent();
        // The second note of Tune has a length but neither a name nor a frequency, and it still
        // takes up its 0.1 seconds.
        temp.Write("bundles/audio/Tune.tone.json", """{ "sampleRate": 8000, "wave": "triangle", "notes": [ { "note": "C4", "seconds": 0.25 }, { "seconds": 0.1 }, { "frequency": 300, "to": 600, "seconds": 0.4 } ] }""")
            .Write("bundles/audio/Duet.tone.json", """{ "sampleRate": 8000, "parts": [ { "notes": [ { "note": "A4", "seconds": 1.5 } ] }, { "wave": "noise", "volume": 0.2, "notes": [ { "frequency": 100, "seconds": 2, "decay": 0.3 } ] } ] }""")
            .Write("bundles/audio/ByName.tone.json", """{ "sampleRate": 8000, "notes": [ { "note": "A4", "seconds": 0.5 } ] }""")
            .Write("bundles/audio/ByHertz.tone.json", """{ "sampleRate": 8000, "frequency": 440, "seconds": 0.5 }""");

        var result = temp.Build();
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        // The files written under bundles/audio come out as one bundle file named "audio" in the
        // output folder.
        var bundle = new AssetBundle(BundleFile.Read(File.ReadAllBytes(Path.Combine(temp.Output, "audio"))));

        // The notes follow one another, so their lengths add up: 0.25 + 0.1 + 0.4 = 0.75 seconds.
        Assert.Equal(0.75f, Clip(bundle, "Tune").Length, 4);
        // The parts start together, so the longer one decides: 1.5 seconds against 2 gives 2, not
        // 3.5.
        Assert.Equal(2f, Clip(bundle, "Duet").Length, 4);
        // The note A4 is 440 Hz: the same samples as the plain tone, whose volume is the whole sound's.
        Assert.Equal(Clip(bundle, "ByHertz").Bytes, Clip(bundle, "ByName").Bytes);
    }

    /// <summary>
    /// Fails the test at once if the bundle yields nothing under that name or an asset of another
    /// type, so callers can use the clip without checking it.
    /// </summary>
    private static AudioClip Clip(AssetBundle bundle, string name) => Assert.IsType<AudioClip>(bundle.LoadAsset(name));
}
