/*
 * Checks two UI helpers on nodes made with UIBuilder: ColorizeBackground, which tints the Image on
 * a button's own node, and FitToParent, which stretches a rect over its parent.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.UI;

public sealed class UIUtilityTests : ClientTest
{
    [Fact]
    public void Colorizing_a_button_sets_the_image_on_its_own_node_only()
    {
        var canvas = UIBuilder.Canvas("C", 0);
        var button = UIBuilder.Button("B", canvas, new Vector2(100f, 40f), "x");
        button.ColorizeBackground(Color.Red);
        Assert.Equal(Color.Red, button.GetComponent<Image>()!.Color);

        var bare = UIBuilder.Make("Bare", canvas).AddComponent<Button>();
        // Neither a button without an Image nor a null button may throw, and no Image is added to
        // make the tint possible.
        bare.ColorizeBackground(Color.Red);
        ((Button?)null).ColorizeBackground(Color.Red);
        Assert.Null(bare.GetComponent<Image>());
    }

    [Fact]
    public void Fitting_to_the_parent_fills_it_exactly_at_scale_one()
    {
        var canvas = UIBuilder.Canvas("C", 0);
        Host.World.ActiveScene.AddRoot(canvas);
        var parent = UIBuilder.Make("Parent", canvas).At(new Vector2(0.5f, 0.5f), new Vector2(300f, 200f));
        // Anchor, size, offset and scale all differ from the fitted result, so FitToParent has to
        // reset each one. A scale left at 2 would double the rect even with the right anchors.
        var child = UIBuilder.Make("Child", parent).At(new Vector2(0f, 1f), new Vector2(10f, 20f), new Vector2(7f, -3f));
        child.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var rect = child.GetComponent<RectTransform>()!;
        rect.FitToParent();
        Assert.Equal(parent.GetComponent<RectTransform>()!.ScreenRect, rect.ScreenRect);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
        Assert.Equal((Vector2.Zero, Vector2.One), (rect.AnchorMin, rect.AnchorMax));
    }
}
