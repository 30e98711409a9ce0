/*
 * Plays shipped templates and checks that the sounds built into them are heard at the right
 * moment. The audio manager is initialized before a template is instantiated. From then on the
 * test only steps frames, or fires the rig's trigger, and reads which voices the silent backend
 * was given.
 */
using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Engine.Logging;
using CardClient.Fx;

namespace CardClient.Tests.Fx.Audio;

/// <summary>Shipped templates that play their own sounds: the battle camera rig's intro, the redraw's voice-over.</summary>
public sealed class ShippedTemplateSoundTests : AudioTest
{
    [Fact]
    public void The_redraws_voice_over_says_its_tip_once_as_it_begins()
    {
        var audio = ShippedAudio();
        AudioManager.Initialize(audio);
        var template = audio.OfType<Template>().Single(t => t.Name == "Mulligan_VoiceOver");
        template.Instantiate(Host.World);
        Host.RunFrames(30);

        // Voices that have ended stay in this list, so a second telling within the 30 frames would
        // show as well.
        Assert.Equal(new[] { "VO_Advisor_MulliganTip" }, Backend.Voices.Select(v => v.Clip.Name).ToArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_intro_is_heard_sweeping_in_as_it_starts_and_settling_as_it_lands_on_the_effects_group(bool sampleFolder)
    {
        AudioManager.Initialize(ShippedAudio());
        // The built bundle, or the same bundle opened from its source folder as the battle sample opens it.
        var path = Path.Combine(AppContext.BaseDirectory, "ContentHost", "bundles", "scenes");
        var scenes = sampleFolder ? SampleBundle.Open(Host.Runtime, "scenes")! : new AssetBundle(BundleFile.Read(File.ReadAllBytes(path)));
        var rig = ((Template)scenes.LoadAsset("BattleCameraRig")!).Instantiate(Host.World).GetComponent<AnimController>()!;
        Assert.DoesNotContain(PlatformLogs.Records, r => r.Severity >= LogSeverity.Error);
        // Lets the rig live through a first frame before the trigger is set.
        Host.Step();

        rig.SetTrigger("playIntro");
        var heard = new List<(string Clip, int Frame)>();
        for (var frame = 0; frame < 180; frame++)
        {
            Host.Step();
            // Notes the frame in which each voice first appears; the number already heard is where
            // the new ones begin.
            foreach (var voice in Backend.Voices.Skip(heard.Count))
                heard.Add((voice.Clip.Name, frame));
        }

        Assert.Equal(new[] { "Rig_IntroSweep", "Rig_Settle" }, heard.Select(h => h.Clip).ToArray());
        // At 60 frames a second the settling sound follows the sweep by roughly 2.2 to 2.4
        // seconds.
        Assert.InRange(heard[1].Frame - heard[0].Frame, 130, 145);
        Assert.Equal("SoundFX", rig.GetComponent<CardClient.Engine.Audio.AudioSource>()!.OutputAudioMixerGroup?.Name);
    }
}
