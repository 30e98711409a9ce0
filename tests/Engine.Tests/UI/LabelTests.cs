/*
 * Checks how a label reads rich text: which tags are taken, what remains as plain text, how many
 * characters count, and how wide and high the result is. The tests create a label of size 20
 * through MakeLabel and read its properties, or ask the kit's reader for the text it shows.
 * Expected widths rest on the headless measure of half the font size per character.
 */
using CardClient.Engine.UI;

namespace CardClient.Engine.Tests.UI;

public sealed class LabelTests : IDisposable
{
    private readonly UITestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private Label MakeLabel(string text, float width = 400f)
    {
        var node = _kit.Root.Child("Label", 0f, 0f, width, 100f);
        var label = node.AddComponent<Label>();
        label.FontSize = 20f;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Only tags the label understands disappear; anything else stays as text and is counted. A
    /// line break stays in the plain text but is not counted, so "two\nlines" gives 8. A bad colour
    /// leaves its 15-character opening tag visible, yet the end tag is still consumed: 15 + 1 = 16.
    /// </summary>
    [Theory]
    [InlineData("Hello", "Hello", 5)]
    [InlineData("<b>Hi</b> <color=#FF0000>there</color>", "Hi there", 8)]
    [InlineData("<size=30>big</size><color=red>!</color>", "big!", 4)]
    [InlineData("a < b and <foo>", "a < b and <foo>", 15)]
    [InlineData("two\nlines", "two\nlines", 8)]
    [InlineData("<color=#nothex>x</color>", "<color=#nothex>x", 16)]
    public void Markup_is_read_and_not_counted_as_laid_out_characters(string text, string shown, int count)
    {
        var label = MakeLabel(text);
        Assert.Equal(shown, label.PlainText);
        Assert.Equal(count, label.CharacterCount);
    }

    /// <summary>
    /// Typed text that itself contains a noparse tag, in any letter case, must not end the escaping
    /// early; the "&lt;b&gt;" wrapped around it is still read as markup.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>bold?</b>", "<b>bold?</b>")]
    [InlineData("<size=90>big</size> <color=red>x</color>", "<size=90>big</size> <color=red>x</color>")]
    [InlineData("a</noparse><b>b</b>", "a</noparse><b>b</b>")]
    [InlineData("<NOPARSE>x</NoParse>", "<NOPARSE>x</NoParse>")]
    public void Escaped_text_shows_exactly_as_written_inside_rich_text(string typed, string shown)
    {
        var label = MakeLabel("<b>" + Label.EscapeMarkup(typed) + "</b>");
        Assert.Equal(shown, label.PlainText);
        Assert.Equal(shown.Replace("\n", string.Empty).Length, label.CharacterCount);
    }

    /// <summary>
    /// At size 20, "aa" is 20 wide and four characters at size 10 add 20, giving 40. The nested
    /// case takes 25% of 40, not of 20: 4 * 5 + 2 * 20 = 60.
    /// </summary>
    [Theory]
    [InlineData("aa<size=10>bbbb</size>", 40f)]
    [InlineData("aa<size=50%>bbbb</size>", 40f)]
    [InlineData("<size=40><size=25%>bbbb</size>cc</size>", 60f)]
    // A size that is none is shown as written (10 characters); its end tag is still read.
    [InlineData("aa<size=-5%>bb</size>", 140f)]
    public void A_size_is_in_canvas_units_or_a_percentage_of_the_size_around_it(string text, float width)
    {
        // 20-unit text measures 10 per character headless.
        var label = MakeLabel(text);
        label.WordWrap = false;
        Assert.Equal(width, label.PreferredWidth, 3);
    }

    [Fact]
    public void Plain_text_mode_shows_markup_as_written()
    {
        var label = MakeLabel("<b>x</b>");
        label.RichText = false;
        Assert.Equal("<b>x</b>", label.PlainText);
        Assert.Equal(8, label.CharacterCount);
    }

    /// <summary>
    /// The limit applies to the text without tags, and a space uses up one place. A limit beyond
    /// the length shows everything.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(2, "Hi")]
    [InlineData(4, "Hi t")]
    [InlineData(99999, "Hi there")]
    public void The_visible_character_limit_cuts_what_the_label_shows(int limit, string shown)
    {
        var label = MakeLabel("<b>Hi</b> <color=red>there</color>");
        label.MaxVisibleCharacters = limit;
        Assert.Equal(shown, _kit.Reader.Text("Canvas/Label"));
    }

    [Fact]
    public void Words_wrap_at_the_rectangle_width_and_the_preferred_height_counts_the_lines()
    {
        // 20-unit text measures 10 per character headless: "aaaa bbbb" is 90 wide, "cccc" goes to line two.
        var label = MakeLabel("aaaa bbbb cccc", width: 100f);
        // A line is 1.2 times the font size high, so two lines need 48. The preferred width
        // ignores wrapping: 14 characters at 10 each make 140, although the label is only 100
        // wide.
        Assert.Equal(2 * 20f * 1.2f, label.PreferredHeight, 3);
        Assert.Equal(140f, label.PreferredWidth, 3);
        label.WordWrap = false;
        Assert.Equal(20f * 1.2f, label.PreferredHeight, 3);
    }
}
