/*
 * Builds popups by hand on the test canvas and steps the host frame by frame, so that positions
 * can be checked in the middle of a slide. Popup<T> gives any HangarPopup its node and its two
 * resting positions; Confirmation adds the four buttons and labels of the question popup. The
 * tests call Show, run frames until the slide is over, click through Reader, and run frames again
 * before looking at what closed and which callback ran.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Hangar;
using CardClient.Tests.Shell.Widgets;

namespace CardClient.Tests.Hangar;

/// <summary>The hangar's sliding popups and the question popup's buttons.</summary>
public sealed class HangarPopupTests : WidgetTest
{
    private T Popup<T>() where T : HangarPopup, new()
    {
        var node = new Node("Popup");
        node.AddComponent<RectTransform>().SetRectInParent(0f, 0f, 800f, 400f);
        node.SetParent(Canvas);
        // Starts hidden, as Show is what brings it up; the out position lies 800 above the in
        // position, so Y alone tells how far a slide has come.
        node.SetActive(false);
        var popup = node.AddComponent<T>();
        popup.InPosition = Vector2.Zero;
        popup.OutPosition = new Vector2(0f, 800f);
        return popup;
    }

    private static float Y(HangarPopup popup) => popup.GetComponent<RectTransform>()!.AnchoredPosition.Y;

    [Fact]
    public void A_popup_slides_in_easing_out_on_the_unscaled_clock_even_while_the_game_is_paused_and_is_hidden_after_sliding_out()
    {
        var popup = Popup<HangarPopup>();
        // With the scale at 0 the game clock stands still, so any movement below must come from
        // the unscaled one.
        Host.Runtime.Clock.TimeScale = 0f;

        popup.Show();
        Host.RunFrames(15);
        // Half of the slide's time: (1/2)^4 of the way is left.
        Assert.Equal(800f * 0.0625f, Y(popup), 1);
        // 15 and 20 frames pass the full slide of 30, so Y must rest at exactly 0 and not
        // overshoot.
        Host.RunFrames(20);
        Assert.Equal(0f, Y(popup));
        Assert.True(popup.SlidingIn);

        popup.Close();
        Host.RunFrames(15);
        // Sliding out eases the same way: at half time only a sixteenth of the way is left, so Y
        // is 750 of 800.
        Assert.Equal(800f * (1f - 0.0625f), Y(popup), 1);
        Host.RunFrames(20);
        Assert.False(popup.Node.ActiveSelf);
    }

    private HangarConfirmationPopup Confirmation()
    {
        var popup = Popup<HangarConfirmationPopup>();
        var x = 0f;
        Button Child(string name)
        {
            var node = new Node(name);
            // x grows before it is used, which puts the buttons at 120, 240, 360 and 480. Each is
            // 100 wide, so none overlap and a click can only land on the one meant.
            node.AddComponent<RectTransform>().SetRectInParent(x += 120f, 100f, 100f, 50f);
            node.AddComponent<Image>();
            node.SetParent(popup.Node);
            var label = new Node("Text");
            label.SetParent(node);
            label.AddComponent<RectTransform>();
            label.AddComponent<Label>();
            return node.AddComponent<Button>();
        }

        popup.LeftButton = Child("Left");
        popup.RightButton = Child("Right");
        popup.CenterButton = Child("Center");
        popup.CloseButton = Child("Close");
        popup.LeftButtonLabel = popup.LeftButton.Node.GetComponentInChildren<Label>();
        popup.RightButtonLabel = popup.RightButton.Node.GetComponentInChildren<Label>();
        popup.CenterButtonLabel = popup.CenterButton.Node.GetComponentInChildren<Label>();
        return popup;
    }

    [Fact]
    public void Without_a_right_text_only_the_centre_button_shows_and_answers_as_the_left_one()
    {
        var popup = Confirmation();
        var calls = new List<string>();
        popup.SetText("Header", "Message", "Go");
        // With two callbacks the second is for closing; the form with three puts the right
        // button's between them.
        popup.SetCallbacks(() => calls.Add("left"), () => calls.Add("closed"));
        popup.Show();
        Host.RunFrames(40);

        Assert.Equal((false, false, true), (popup.LeftButton!.Node.ActiveSelf, popup.RightButton!.Node.ActiveSelf, popup.CenterButton!.Node.ActiveSelf));
        Assert.Equal("Go", popup.CenterButtonLabel!.Text);
        Reader.Click("Canvas/Popup/Center");
        // The forty frames let the popup slide out, as its node is switched off only at the end.
        Host.RunFrames(40);

        Assert.Equal(new[] { "left" }, calls);
        Assert.False(popup.Node.ActiveSelf);
    }

    [Theory]
    [InlineData("Left", "left")]
    [InlineData("Right", "right")]
    [InlineData("Close", "closed")]
    public void A_button_closes_the_popup_and_runs_only_its_own_callback(string button, string call)
    {
        var popup = Confirmation();
        var calls = new List<string>();
        popup.SetText("Header", "Message", "No", "Yes");
        popup.SetCallbacks(() => calls.Add("left"), () => calls.Add("right"), () => calls.Add("closed"));
        popup.Show();
        Host.RunFrames(40);

        Reader.Click("Canvas/Popup/" + button);
        Host.RunFrames(40);

        // Comparing the whole list shows both that the callback ran once and that the other two
        // stayed silent.
        Assert.Equal(new[] { call }, calls);
        Assert.False(popup.Node.ActiveSelf);
    }

    [Fact]
    public void A_tinted_button_keeps_the_default_selected_colour_and_multiplies_the_others()
    {
        var tint = new Color(1f, 0.5f, 0.25f, 1f);
        var colours = HangarConfirmationPopup.TintedColorBlock(tint);
        var plain = ButtonColors.Default;

        // Each channel is multiplied by the tint's own, so red and alpha, tinted by 1, stay as
        // they are while green is halved and blue quartered.
        Assert.Equal(new Color(plain.Pressed.R, plain.Pressed.G * 0.5f, plain.Pressed.B * 0.25f, plain.Pressed.A), colours.Pressed);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), colours.Normal);
        Assert.Equal(plain.Selected, colours.Selected);
        Assert.Equal(plain.Disabled.A, colours.Disabled.A);
    }
}
