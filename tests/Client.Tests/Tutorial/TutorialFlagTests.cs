/*
 * Covers the tutorial flags, kept as bits of one integer in the device's store, and the advisor's
 * bubble with its text, voice and timer. The flag tests write through TutorialManager and read the
 * raw integer back to see exactly which bits are set. The bubble tests build a bubble by hand,
 * give it a text and a time, and run frames to see when it hides and calls back.
 */
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Shell;
using CardClient.Tests.Support;
using CardClient.Tutorial;

namespace CardClient.Tests.Tutorial;

/// <summary>The device's tutorial flags and the advisor's bubble.</summary>
public sealed class TutorialFlagTests : ClientTest
{
    private int Stored => Host.Runtime.Store.GetInt(TutorialManager.STORED_TUTORIAL_KEY);

    [Fact]
    public void With_nothing_stored_no_tutorial_is_done()
    {
        foreach (var flag in Enum.GetValues<Tutorials>())
            Assert.False(TutorialManager.HasCompletedTutorial(flag), flag.ToString());
    }

    [Fact]
    public void All_done_then_one_cleared_leaves_the_others_done()
    {
        TutorialManager.MarkAllTutorialsComplete();
        TutorialManager.ClearCompletedTutorial(Tutorials.EditDropship);

        // 255 is the eight lowest bits, all still set, so the cleared EditDropship bit lies above
        // them.
        Assert.Equal(255, Stored);
        Assert.False(TutorialManager.HasCompletedTutorial(Tutorials.EditDropship));
        Assert.True(TutorialManager.HasCompletedTutorial(Tutorials.ActiveDropship));
        // AllTutorials still answers true with one tutorial cleared, because any set bit is enough
        // for it.
        Assert.True(TutorialManager.HasCompletedTutorial(Tutorials.AllTutorials));
    }

    [Fact]
    public void Setting_a_flag_twice_stores_one_bit_and_any_bit_answers_for_all_tutorials()
    {
        TutorialManager.SetCompletedTutorial(Tutorials.StoreTutorial);
        TutorialManager.SetCompletedTutorial(Tutorials.StoreTutorial);

        // 8 is a single bit, 1 shifted left by 3. Adding the flag instead of combining bits would
        // give 16 after the second call.
        Assert.Equal(8, Stored);
        Assert.True(TutorialManager.HasCompletedTutorial(Tutorials.AllTutorials));
        TutorialManager.ClearCompletedTutorials();
        Assert.Equal(0, Stored);
    }

    private (TalkBubbleComponent Bubble, Node Voice, Label Text) MakeBubble()
    {
        var node = new Node("Bubble", Host.World.ActiveScene);
        node.AddComponent<RectTransform>();
        var text = new Node("Text");
        text.SetParent(node);
        text.AddComponent<RectTransform>();
        var label = text.AddComponent<Label>();
        var voice = new Node("Voice");
        voice.SetParent(node);
        var group = voice.AddComponent<AudioGroup>();
        var bubble = node.AddComponent<TalkBubbleComponent>();
        bubble.TextComponent = label;
        bubble.VO_Group = group;
        // The bubble is handed over hidden, so a test that finds it active knows that setting the
        // text showed it.
        node.SetActive(false);
        return (bubble, voice, label);
    }

    [Fact]
    public void A_bubble_without_a_time_stays_up_and_never_calls_back()
    {
        var (bubble, _, label) = MakeBubble();
        var called = 0;

        bubble.SetLocalizedText("Hold on.", 0f, 0, () => called++);
        // These 1800 frames are thirty seconds; a time of 0 must not be taken as one that has
        // already run out.
        Host.RunFrames(60 * 30);

        Assert.True(bubble.Node.ActiveSelf);
        Assert.Equal("Hold on.", label.Text);
        Assert.Equal(0, called);
    }

    [Fact]
    public void A_bubble_of_fifteen_seconds_goes_after_them_and_calls_back_once()
    {
        var (bubble, _, _) = MakeBubble();
        var called = 0;

        bubble.SetText("Tutorial:FUE_PlayBattle", 15f, 1, () => called++);
        // 898 frames stop just short of the fifteen seconds, which are 900 frames. Four more pass
        // the limit, and the 120 after that would reveal a second callback.
        Host.RunFrames(60 * 15 - 2);
        Assert.True(bubble.Node.ActiveSelf);
        Host.RunFrames(4);
        Host.RunFrames(120);

        Assert.False(bubble.Node.ActiveSelf);
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_bubble_without_a_voice_line_hides_its_voice_and_plays_nothing()
    {
        var (bubble, voice, _) = MakeBubble();

        bubble.SetLocalizedText("Quiet now.", 5f, -1);

        Assert.False(voice.ActiveSelf);
        Assert.Null(voice.GetComponent<AudioGroup>()!.LastSoundPlayed);
        // With voice index -1 there is no sound, but the five-second time still arms the bubble.
        Assert.True(bubble.IsArmed);
    }
}
