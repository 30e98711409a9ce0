/*
 * Checks the shell's small helpers in isolation: enum lookup, text casing, lenient flags, vector
 * comparison, node trees, TimeSpan bounds and the time keeper. Enum, text, vector and TimeSpan
 * tests are plain calls compared with expected values. The node and time keeper tests also use the
 * Host inherited from ClientTest, for its active scene and its frame step. Several expectations
 * pin down surprising results, so a change that makes a helper look more natural can fail here.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell;

public sealed class UtilityTests : ClientTest
{
    /// <summary>
    /// Guest and Alias share the value 4, which lets a test tell which name wins. Facebook is 0, so
    /// it is also what a failed lookup yields.
    /// </summary>
    public enum Access : byte
    {
        Facebook = 0,
        GameCenter = 1,
        Guest = 4,
        Alias = 4,
    }

    /// <summary>
    /// The match is case-sensitive: "guest" misses and gives 0, which reads as Facebook. ToEnum
    /// alone therefore can't tell a miss from a real "Facebook"; the bool of TryToEnum can.
    /// </summary>
    [Theory]
    [InlineData("Guest", Access.Guest, true)]
    [InlineData("guest", Access.Facebook, false)]
    [InlineData("", Access.Facebook, false)]
    [InlineData(null, Access.Facebook, false)]
    [InlineData("GameCenter", Access.GameCenter, true)]
    public void ToEnum_matches_names_exactly_and_answers_0_otherwise_while_the_try_form_tells_a_miss(string? name, Access expected, bool found)
    {
        Assert.Equal(expected, EnumUtility<Access>.ToEnum(name));
        Assert.Equal(found, EnumUtility<Access>.TryToEnum(name, out var value));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Enum_tables_are_in_value_order_and_the_later_name_of_a_shared_value_wins()
    {
        Assert.Equal("Alias", EnumUtility<Access>.ToString(Access.Guest));
        Assert.Null(EnumUtility<Access>.ToString((Access)9));
        // Values holds one entry per name, not per distinct value, so 4 appears twice.
        Assert.Equal(new[] { Access.Facebook, Access.GameCenter, Access.Guest, Access.Guest }, EnumUtility<Access>.Values);
    }

    /// <summary>
    /// Separators are dropped and each piece is lower-cased after its first letter, so "HELLO"
    /// becomes "Hello". The two dots in "a..b" leave no empty piece behind.
    /// </summary>
    [Theory]
    [InlineData("card back-face.png", "CardBackFacePng", "cardBackFacePng")]
    [InlineData("HELLO world", "HelloWorld", "helloWorld")]
    [InlineData("a..b", "AB", "aB")]
    [InlineData("Card Back", "CardBack", "cardBack")]
    public void Pascal_and_camel_case_join_the_pieces(string text, string pascal, string camel)
    {
        Assert.Equal(pascal, text.ToPascalCase());
        Assert.Equal(camel, text.ToCamelCase());
    }

    /// <summary>
    /// A run of capitals stays together as one word, as in "URI". A space already in the text is
    /// kept and another is added, hence the double space for "a b".
    /// </summary>
    [Theory]
    [InlineData("InternalServerError", "Internal Server Error")]
    [InlineData("UnsupportedMediaType", "Unsupported Media Type")]
    [InlineData("RequestURITooLong", "Request URI Too Long")]
    [InlineData("a b", "a  b")]
    public void SplitCamelCase_makes_readable_words(string text, string expected) => Assert.Equal(expected, text.SplitCamelCase());

    /// <summary>
    /// Anything between angle brackets on one line goes, even " b " in "a &lt; b &gt; c", which
    /// leaves the spaces on both sides. A tag broken by a newline stays.
    /// </summary>
    [Theory]
    [InlineData("a < b > c", "a  c")]
    [InlineData("<b>bold</b> text", "bold text")]
    [InlineData("<b\n>kept", "<b\n>kept")]
    public void StripTags_removes_the_shortest_tags_on_a_line(string text, string expected) => Assert.Equal(expected, text.StripTags());

    [Fact]
    public void ToTitleCase_keeps_words_in_capitals() => Assert.Equal("Hello NASA World", "hello NASA wORLD".ToTitleCase());

    /// <summary>
    /// Case and outer spaces are ignored. Unknown text, empty text and null all count as false, so
    /// IsFalse is true for them.
    /// </summary>
    [Theory]
    [InlineData(" Yes ", true)]
    [InlineData("t", true)]
    [InlineData("1", true)]
    [InlineData("TRUE", true)]
    [InlineData("y", true)]
    [InlineData("on", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void BoolParser_reads_lenient_flags(string? text, bool expected)
    {
        Assert.Equal(expected, BoolParser.IsTrue(text));
        Assert.Equal(expected, BoolParser.GetValue(text));
        Assert.Equal(!expected, BoolParser.IsFalse(text));
    }

    /// <summary>
    /// The bound is inclusive: a difference equal to the precision passes. NaN passes too, so this
    /// check can't be used to detect a broken vector.
    /// </summary>
    [Theory]
    [InlineData(0.001f, 0.001f, true)]
    [InlineData(0.001f, 0.0005f, false)]
    [InlineData(float.NaN, 0.0005f, true)]
    public void IsApproximately_compares_each_component_with_the_precision(float dx, float precision, bool expected)
    {
        Assert.Equal(expected, new Vector2(0, 0).IsApproximately(new Vector2(dx, 0), precision));
        Assert.Equal(expected, new Vector3(0, 0, 0).IsApproximately(new Vector3(0, 0, dx), precision));
    }

    [Fact]
    public void IsApproximately_without_precision_is_practically_exact()
    {
        Assert.True(new Vector3(1, 2, 3).IsApproximately(new Vector3(1, 2, 3)));
        Assert.False(new Vector2(1, 2).IsApproximately(new Vector2(1, 2.0001f)));
    }

    /// <summary>
    /// The tree is root with children a and hidden, each holding a node named "target". Both
    /// targets lie at the same depth, so the order of the children decides which is found first.
    /// </summary>
    [Fact]
    public void Node_helpers_set_layers_count_visible_children_and_find_depth_first()
    {
        var root = new Node("root", Host.World.ActiveScene);
        var a = new Node("a");
        a.SetParent(root);
        var hidden = new Node("hidden");
        hidden.SetParent(root);
        hidden.SetActive(false);
        var deep = new Node("target");
        deep.SetParent(hidden);
        var shallow = new Node("target");
        shallow.SetParent(a);

        root.SetLayer(5);
        Assert.All(root.DescendantsAndSelf(), n => Assert.Equal(5, n.Layer));
        // Only a counts: hidden is inactive, and the grandchild under a is not a direct child.
        Assert.Equal(1, root.GetVisibleChildCount());
        Assert.Same(shallow, root.Find("target", includeInactive: true));
        Assert.Same(root, root.Find("root", includeInactive: false));
        Assert.Null(hidden.Find("target", includeInactive: false));
        Assert.Same(deep, hidden.Find("target", includeInactive: true));
    }

    [Fact]
    public void TimeSpan_min_raises_max_caps_and_clamp_tests_the_lower_bound_first()
    {
        Assert.Equal(TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(3).Min(TimeSpan.FromSeconds(5)));
        Assert.Equal(TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(7).Max(TimeSpan.FromSeconds(5)));
        Assert.Equal(TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(12).Clamp(TimeSpan.Zero, TimeSpan.FromSeconds(10)));
        Assert.Equal(TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(1).Clamp(TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(2)));
        Assert.Equal(TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(4).Clamp(TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(2)));
    }

    [Fact]
    public void A_new_time_keeper_returns_the_frame_time_until_a_scale_is_set()
    {
        Host.FrameTime = 0.05f;
        Host.Step();
        Assert.Equal(0.05f, TimeKeeper.Instance.realDeltaTime);
        Assert.Equal(0.05f, TimeKeeper.Instance.gameDeltaTime);
        TimeKeeper.Instance.SetTimeScale(TimeKeeper.TimeScale.Game, 2f);
        // The new scale applies to the current frame without another step: 0.05 × 2 = 0.1. Real
        // time is untouched.
        Assert.Equal(0.1f, TimeKeeper.Instance.gameDeltaTime);
        Assert.Equal(0.05f, TimeKeeper.Instance.realDeltaTime);
    }
}
