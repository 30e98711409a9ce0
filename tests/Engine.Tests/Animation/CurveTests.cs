/*
 * Checks how curves are read between and beyond their keys, and how they are loaded from JSON.
 * Curves are built directly, decoded as .curve assets, or given as fields of a component in a
 * template. Most expected values come from straight lines, so they can be worked out by hand.
 * Faulty JSON is decoded by a separate helper that returns the problems as text instead of
 * throwing.
 */
using CardClient.Engine.Animation;

namespace CardClient.Engine.Tests.Animation;

public sealed class CurveTests
{
    /// <summary>
    /// The span is 2. Loop takes off whole spans, so 2.5 reads at 0.5, and 4 reads at the start and
    /// not at the last key. PingPong runs back after each span: 2.5 reads at 4 - 2.5 = 1.5, and 5
    /// is one full there-and-back of 4 plus 1.
    /// </summary>
    [Theory]
    [InlineData(CurveWrap.Clamp, 2.5f, 2f)]
    [InlineData(CurveWrap.Loop, 2.5f, 0.5f)]
    [InlineData(CurveWrap.Loop, 4f, 0f)]
    [InlineData(CurveWrap.PingPong, 2.5f, 1.5f)]
    [InlineData(CurveWrap.PingPong, 3.5f, 0.5f)]
    [InlineData(CurveWrap.PingPong, 5f, 1f)]
    public void Past_its_last_key_a_curve_reads_as_its_wrap_mode_says(CurveWrap wrap, float time, float expected)
    {
        // 0 at 0 up to 2 at 2, straight.
        var curve = Curve.ThroughPoints((0f, 0f), (2f, 2f));
        curve.PostWrap = wrap;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    /// <summary>
    /// Loop adds a span, -0.5 + 2 = 1.5, while PingPong mirrors the time about the first key to
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(CurveWrap.Clamp, -0.5f, 0f)]
    [InlineData(CurveWrap.Loop, -0.5f, 1.5f)]
    [InlineData(CurveWrap.PingPong, -0.5f, 0.5f)]
    public void Before_its_first_key_a_curve_reads_as_its_pre_wrap_says(CurveWrap wrap, float time, float expected)
    {
        var curve = Curve.ThroughPoints((0f, 0f), (2f, 2f));
        curve.PreWrap = wrap;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Keys_without_tangents_are_joined_by_straight_lines()
    {
        var assets = new TestAnimationAssets();
        var curve = assets.Add<CurveAsset>("Ramp.curve", """{ "keys": [[0, 0], [1, 10], [3, 0]], "postWrap": "Loop" }""").Curve;
        // All three reads give 5: halfway up from 0 to 10, halfway down from 10 to 0 between times
        // 1 and 3, and 3.5 looped round to 0.5.
        Assert.Equal(5f, curve.Evaluate(0.5f), 4);
        Assert.Equal(5f, curve.Evaluate(2f), 4);
        Assert.Equal(5f, curve.Evaluate(3.5f), 4);
        // Only "postWrap" was given, and it leaves the other end at Clamp.
        Assert.Equal(CurveWrap.Clamp, curve.PreWrap);
    }

    [Fact]
    public void Keys_with_tangents_are_hermite_segments_and_a_bare_list_is_a_curve_too()
    {
        var assets = new TestAnimationAssets();
        var curve = assets.Add<CurveAsset>("Ease.curve", "[[0, 0, 0, 0], [1, 1, 0, 0]]").Curve;
        Assert.Equal(Curve.EaseInOut(0, 0, 1, 1).Evaluate(0.25f), curve.Evaluate(0.25f), 5);
        // With flat tangents the segment is 3t² - 2t³, about 0.028 at 0.1; a straight line would
        // give 0.1.
        Assert.True(curve.Evaluate(0.1f) < 0.1f);
    }

    [Fact]
    public void A_component_field_of_a_curve_takes_inline_keys_or_a_curve_asset()
    {
        var assets = new TestAnimationAssets();
        // Must be added before the template, which refers to it by its name without the extension.
        var shared = assets.Add<CurveAsset>("Shared.curve", "[[0, 1], [1, 3]]");
        assets.Add<CardClient.Engine.Content.Template>("Holder.template", """
            { "name": "Holder", "components": [
                { "type": "CardClient.Engine.Tests.Animation.CurveHolder", "fields": { "Inline": [[0, 0], [2, 4]], "Named": { "asset": "Shared" } } } ] }
            """);
        Assert.Empty(assets.Problems);
        var holder = ((CardClient.Engine.Content.Template)assets.FindAsset("Holder")!).Root.GetComponent<CurveHolder>()!;
        Assert.Equal(2f, holder.Inline!.Evaluate(1f), 4);
        // The field holds the asset's own curve object, so a change made through one holder is
        // seen by whatever else uses that asset.
        Assert.Same(shared.Curve, holder.Named);
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "[[1, 0], [0, 1]]", "Bad.curve(1): The key at 0 comes before the key at 1" },
        { "[[0, 0, 1]]", "Bad.curve(1): A key is [time, value] or [time, value, inTangent, outTangent]" },
        { "[]", "Bad.curve(1): A curve needs at least one key" },
        { "{ \"keys\": [[0, 1]],\n \"postWrap\": \"Bounce\" }", "Bad.curve(2): \"postWrap\" is one of Clamp, Loop, PingPong" },
        { "{ \"kays\": [[0, 1]] }", "Bad.curve(1): Unknown curve key 'kays'" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_curve_is_reported_with_its_line(string json, string expected)
    {
        Assert.Contains(expected, TestAnimationAssets.ProblemsOf("Bad.curve", json));
    }
}

/// <summary>
/// The template JSON gives this type by its full name and the fields by theirs, so a rename here
/// has to be made there too.
/// </summary>
public sealed class CurveHolder : Component
{
    public Curve? Inline;
    public Curve? Named;
}
