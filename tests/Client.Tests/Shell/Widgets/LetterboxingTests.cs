/*
 * Tests Letterboxing, which sets the anchors of its rectangle to the largest 9:16 area that fits
 * the device's safe area. Tests set the size on Host.Device, run a frame and read the anchors,
 * which are fractions of the whole screen.
 */
using System.Numerics;
using CardClient.Engine.Drawing;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Tests.Shell.Widgets;

public sealed class LetterboxingTests : WidgetTest
{
    /// <summary>
    /// At 1440 × 1920 the area is 1080 wide, which leaves 180 on each side: 180 / 1440 = 0.125. At
    /// 1280 × 720 it is 405 wide and leaves 437.5, or 0.341797. Y grows downwards, so a notch at
    /// the top raises the minimum.
    /// </summary>
    public static TheoryData<int, int, RectF?, Vector2, Vector2> Screens => new()
    {
        { 1080, 1920, null, new Vector2(0f, 0f), new Vector2(1f, 1f) },
        { 1440, 1920, null, new Vector2(0.125f, 0f), new Vector2(0.875f, 1f) },
        { 1280, 720, null, new Vector2(0.341797f, 0f), new Vector2(0.658203f, 1f) },
        // A phone taller than 9:16: bands above and below.
        { 1080, 2400, null, new Vector2(0f, 0.1f), new Vector2(1f, 0.9f) },
        // A notch takes 120 pixels at the top: the area is centred in what is left.
        { 1080, 2040, new RectF(0f, 120f, 1080f, 1920f), new Vector2(0f, 120f / 2040f), new Vector2(1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_rectangle_takes_the_largest_9_by_16_area_centred_in_the_safe_area(int width, int height, RectF? safe, Vector2 min, Vector2 max)
    {
        Host.Device.ScreenWidth = width;
        Host.Device.ScreenHeight = height;
        if (safe is { } area)
            Host.Device.SafeArea = area;
        // The margins of 5 make the last check meaningful: the component must reset the offsets to
        // zero, not just set the anchors.
        var node = UIBuilder.Make("Box", Canvas).Stretch(5f, 5f, 5f, 5f);
        node.AddComponent<Letterboxing>();

        Host.RunFrames(1);

        var rect = RectOf(node);
        Assert.Equal(min.X, rect.AnchorMin.X, 5);
        Assert.Equal(min.Y, rect.AnchorMin.Y, 5);
        Assert.Equal(max.X, rect.AnchorMax.X, 5);
        Assert.Equal(max.Y, rect.AnchorMax.Y, 5);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (rect.OffsetMin, rect.OffsetMax));
    }

    [Fact]
    public void The_layout_is_made_again_only_when_the_screen_or_the_safe_area_changes()
    {
        var node = UIBuilder.Make("Box", Canvas).Stretch();
        node.AddComponent<Letterboxing>();
        Host.RunFrames(1);
        var rect = RectOf(node);
        // This value serves as a marker: it survives two frames while nothing changes and is
        // overwritten once the screen size does.
        rect.AnchorMin = new Vector2(0.3f, 0.3f);
        Host.RunFrames(2);
        Assert.Equal(0.3f, rect.AnchorMin.Y);

        Host.Device.ScreenWidth = 1440;
        Host.Device.ScreenHeight = 1920;
        Host.RunFrames(1);
        Assert.Equal(new Vector2(0.125f, 0f), rect.AnchorMin);
    }
}
