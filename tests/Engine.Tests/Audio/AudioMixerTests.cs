/*
 * Checks the mixer's decibel scale, its group tree, its exposed parameters and the problems found
 * in faulty mixer files. Most tests decode JSON through Read, which hands back both the mixer and
 * the problems; one goes through a bundle instead. A group's level in decibels becomes a gain, and
 * the gains from the top group down to a group multiply into its ChainGain.
 */
using System.Text;
using CardClient.Engine.Audio;
using CardClient.Engine.Content;
using CardClient.Engine.Content.Templates;
using CardClient.Engine.Tests.Content;

namespace CardClient.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Parameters may name their group by full path, as "Master/Music" does, or by its bare name,
    /// as "Effects" does.
    /// </summary>
    private const string Global = """
        {
          "master": { "name": "Master", "children": [
            { "name": "Music", "volume": -6 },
            { "name": "Effects", "children": [ { "name": "SoundFX" }, { "name": "VoiceOver" } ] }
          ] },
          "parameters": { "MasterVolume": "Master", "MusicVolume": "Master/Music", "SFXVolume": "Effects" }
        }
        """;

    /// <summary>
    /// The gain is 10^(dB / 20), so -20 gives 0.1 and 20 gives 10, with levels above 20 held there.
    /// At -80 the formula alone would give 0.0001, which four decimals still tell apart from the
    /// exact 0 expected.
    /// </summary>
    [Theory]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(20f, 10f)]
    [InlineData(40f, 10f)]
    [InlineData(-20f, 0.1f)]
    public void Levels_run_from_silence_at_minus_80_to_ten_times_at_plus_20(float decibels, float gain) =>
        Assert.Equal(gain, Decibels.ToGain(decibels), 4);

    [Fact]
    public void A_mixer_file_gives_its_group_tree_depth_first_with_paths_and_its_exposed_parameters()
    {
        var mixer = Read(Global, out var problems);

        Assert.Empty(problems);
        // Depth first: the children of a group come straight after it, in file order.
        Assert.Equal(new[] { "Master", "Master/Music", "Master/Effects", "Master/Effects/SoundFX", "Master/Effects/VoiceOver" },
            mixer!.Groups.Select(g => g.Path));
        Assert.Equal(new[] { "MasterVolume", "MusicVolume", "SFXVolume" }, mixer.ExposedParameters);
        Assert.True(mixer.GetFloat("MusicVolume", out var music));
        Assert.Equal(-6f, music);
        Assert.Equal("Master/Effects/VoiceOver", Assert.Single(mixer.FindMatchingGroups("VoiceOver")).Path);
        // "Voice" is only the start of "VoiceOver"; a part of a group name does not match here.
        Assert.Empty(mixer.FindMatchingGroups("Effects/Voice"));
    }

    [Fact]
    public void A_parameter_sets_its_group_and_so_scales_every_group_below_it()
    {
        var mixer = Read(Global, out _)!;
        var voice = mixer.FindMatchingGroups("VoiceOver")[0];

        Assert.True(mixer.SetFloat("MasterVolume", -20f));
        Assert.True(mixer.SetFloat("SFXVolume", 20f));

        // Master at -20 dB is 0.1, Effects at 20 dB is 10 and VoiceOver adds nothing: 0.1 × 10 × 1
        // = 1.
        Assert.Equal(1f, voice.ChainGain, 4);
        Assert.True(mixer.SetFloat("SFXVolume", -80f));
        // Silence is exactly 0, so one silent group silences all below it whatever the other
        // levels are.
        Assert.Equal(0f, voice.ChainGain);
        // Music is not under Effects, so only Master touches it: 0.1 × 10^(-6 / 20) is about 0.05.
        Assert.Equal(0.05f, mixer.FindMatchingGroups("Music")[0].ChainGain, 3);
        Assert.False(mixer.SetFloat("Nope", 0f));
        // A level out of range is accepted and held to 20; false is returned for an unknown name.
        Assert.True(mixer.SetFloat("MasterVolume", 99f));
        Assert.True(mixer.GetFloat("MasterVolume", out var clamped));
        Assert.Equal(20f, clamped);
    }

    /// <summary>
    /// A group name may not hold a slash, since slashes part the names in a path, and may not
    /// repeat even between parent and child. Unlike SetFloat, a file with a level out of range gets
    /// a problem.
    /// </summary>
    [Theory]
    [InlineData("""{ "parameters": {} }""", "A mixer needs its top group")]
    [InlineData("""{ "master": { "name": "A/B" } }""", "A mixer needs its top group")]
    [InlineData("""{ "master": { "name": "M", "children": [ { "name": "M" } ] } }""", "The mixer has two groups named 'M'")]
    [InlineData("""{ "master": { "name": "M", "volume": 30 } }""", "\"volume\" is a level from -80 to 20 dB")]
    [InlineData("""{ "master": { "name": "M" }, "parameters": { "X": "Nope" } }""", "The parameter 'X' names no group of this mixer")]
    [InlineData("""{ "master": { "name": "M", "colour": 1 } }""", "A mixer group has no setting 'colour'")]
    [InlineData("""{ "master": { "name": "M" }, "snapshots": [] }""", "A mixer has no setting 'snapshots'")]
    public void Faults_in_a_mixer_file_are_problems_with_their_line(string json, string message)
    {
        Read(json, out var problems);

        var problem = Assert.Single(problems);
        Assert.StartsWith(message, problem.Message);
        Assert.Equal(1, problem.Line);
    }

    [Fact]
    public void A_bundle_gives_a_mixer_file_as_a_mixer()
    {
        var bundle = TestBundles.Open("audio", null, ("Assets/audio/GlobalAudioMixer.mixer", Global));

        var mixer = Assert.IsType<AudioMixer>(bundle.LoadAsset("GlobalAudioMixer"));

        // The asset's name is the file name without folder and extension.
        Assert.Equal("GlobalAudioMixer", mixer.Name);
        Assert.Empty(bundle.Problems);
    }

    /// <summary>
    /// Returns null if nothing was decoded or the asset is no mixer, so callers that expect a good
    /// file must check or assert that. The resolver knows no assets.
    /// </summary>
    private static AudioMixer? Read(string json, out List<ContentProblem> problems)
    {
        var context = new NodeTreeContext("Global.mixer", new TestBundles.NoAssets());
        var mixer = AssetDecoder.Decode("Assets/audio/Global.mixer", Encoding.UTF8.GetBytes(json), context) as AudioMixer;
        problems = context.Problems;
        return mixer;
    }
}
