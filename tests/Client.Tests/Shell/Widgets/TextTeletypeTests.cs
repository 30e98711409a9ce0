/*
 * Steps a label's typing effect frame by frame and reads how much of the text can be seen. Each
 * timed test starts from Teletype, which places a live copy whose first character is already out
 * before a frame has run. From there the expected text follows from the frame count, since three
 * frames add one character at the default wait. The remaining tests cover hiding, skipping, an
 * empty text and a missing label.
 */
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Tests.Shell.Widgets;

public sealed class TextTeletypeTests : WidgetTest
{
    private const string TextPath = "Canvas/Template(Clone)/Panel/Text";

    private TextTeletype Teletype(string text, float perCharacter = 0.05f)
    {
        var template = Template();
        var teletype = TeletypeTemplate.Build("Panel", template, 0f, 0f, 600f, 80f, text);
        // Set on the template before it is copied, because the copy starts typing as soon as it is
        // placed.
        teletype.TimeBetweenCharacters = perCharacter;
        return Live(template).FindChild("Panel/Text")!.GetComponent<TextTeletype>()!;
    }

    [Fact]
    public void The_text_types_out_one_character_per_wait_starting_at_once()
    {
        // 0.05 s a character at 60 frames a second: one more character every third frame.
        Teletype("Hello");
        Assert.Equal("H", Reader.Text(TextPath));
        Host.RunFrames(3);
        Assert.Equal("He", Reader.Text(TextPath));
        Host.RunFrames(9);
        Assert.Equal("Hello", Reader.Text(TextPath));
    }

    /// <summary>
    /// Tags take no typing time: the text has three visible characters, sampled at frames 0, 3, 6
    /// and 9, so the fourth sample equals the third.
    /// </summary>
    [Fact]
    public void Markup_is_never_typed_out()
    {
        Teletype("<b>Go</b>!");
        var shown = new List<string?>();
        for (var i = 0; i < 4; i++)
        {
            shown.Add(Reader.Text(TextPath));
            Host.RunFrames(3);
        }
        Assert.Equal(new[] { "G", "Go", "Go!", "Go!" }, shown);
    }

    [Fact]
    public void Hiding_the_node_empties_the_label_and_showing_it_again_types_the_new_text_from_the_start()
    {
        var teletype = Teletype("Long transmission");
        Host.RunFrames(6);
        teletype.Node.SetActive(false);
        Assert.Equal(string.Empty, teletype.textComponent!.Text);

        // Hiding has emptied the label, so the new text goes in while the node is hidden; showing
        // the node then starts on it at once, and 6 frames add two characters to the first.
        teletype.textComponent.Text = "Again";
        teletype.Node.SetActive(true);
        Assert.Equal("A", Reader.Text(TextPath));
        Host.RunFrames(6);
        Assert.Equal("Aga", Reader.Text(TextPath));
    }

    [Fact]
    public void Finishing_shows_the_whole_text_at_once_and_stops_typing()
    {
        var teletype = Teletype("Skip ahead");
        teletype.FinishTeletype();
        Assert.Equal("Skip ahead", Reader.Text(TextPath));
        Host.RunFrames(10);
        // Ten frames would have allowed three more typing steps; the limit still standing at 99999
        // shows that none ran.
        Assert.Equal(99999, teletype.textComponent!.MaxVisibleCharacters);
    }

    [Fact]
    public void A_text_that_never_comes_ends_the_wait_with_a_warning_and_a_later_text_shows_whole()
    {
        var teletype = Teletype(string.Empty);
        // 599 frames are just under 10 s and 601 just over, so the warning is pinned to the limit
        // from both sides.
        Host.RunFrames(599);
        Assert.False(Warned("had no text to type"));
        Host.RunFrames(2);
        Assert.True(Warned($"TextTeletype on '{teletype.Node.Path}' had no text to type after 10 s."));

        teletype.textComponent!.Text = "Late";
        Assert.Equal("Late", Reader.Text(TextPath));
    }

    [Fact]
    public void A_teletype_without_a_label_logs_an_error_naming_its_node()
    {
        var node = UIBuilder.Make("Bare", Canvas);
        node.AddComponent<TextTeletype>();
        Assert.True(Erred("TextTeletype on 'Canvas/Bare' has no rich-text label on its node."));
    }
}
