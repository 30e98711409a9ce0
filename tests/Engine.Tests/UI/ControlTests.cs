/*
 * Drives toggles, a slider, input fields, a drop-down and scroll views with simulated pointer and
 * key input, then checks the control's state together with what its labels and rectangles show.
 * The Make methods build a control under the kit's root; the tests mostly act through the kit's
 * reader, by node path or screen point, so hit testing and event routing take part in the result.
 * The elastic scroll test injects raw pointer events and runs frames itself, because it must look
 * at the content while the pointer is still down. xUnit creates a new instance for each test case,
 * so controls are not shared between tests.
 */
using CardClient.Engine.Drawing;
using System.Numerics;
using CardClient.Engine.Input;
using CardClient.Engine.UI;

namespace CardClient.Engine.Tests.UI;

public sealed class ControlTests : IDisposable
{
    private readonly UITestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The check mark and the group are assigned before the state, so the starting state is applied
    /// to a toggle that is already wired up, and it raises no change event.
    /// </summary>
    private Toggle MakeToggle(string name, float x, ToggleGroup? group, bool on = false)
    {
        var node = _kit.Root.Child(name, x, 0f, 40f, 40f);
        node.WithImage();
        var check = node.Stretch("Check").WithImage(Color.Green);
        var toggle = node.AddComponent<Toggle>();
        toggle.Graphic = check;
        toggle.Group = group;
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

    [Fact]
    public void Toggles_of_a_group_keep_one_on_and_show_their_check_mark_only_when_on()
    {
        var group = _kit.Root.AddComponent<ToggleGroup>();
        var a = MakeToggle("A", 0f, group, on: true);
        var b = MakeToggle("B", 100f, group);
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add($"A={v}"));
        b.OnValueChanged.AddListener(v => changes.Add($"B={v}"));

        // Clicking B turns A off through the group. The recorded list also fixes the order: A
        // reports False before B reports True, with one event from each.
        _kit.Reader.Click("Canvas/B");
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        Assert.False(a.Graphic!.Enabled);
        Assert.True(b.Graphic!.Enabled);
        Assert.Equal(new[] { "A=False", "B=True" }, changes);

        // A click on the toggle that is already on leaves it on while the group forbids switching
        // off; the same click turns it off once AllowSwitchOff is set.
        _kit.Reader.Click("Canvas/B");
        Assert.True(b.IsOn);
        group.AllowSwitchOff = true;
        _kit.Reader.Click("Canvas/B");
        Assert.False(b.IsOn);
    }

    [Fact]
    public void A_slider_takes_its_value_from_a_press_and_a_drag_and_moves_its_fill()
    {
        var node = _kit.Root.Child("Slider", 100f, 0f, 200f, 20f);
        node.WithImage(Color.Gray);
        var fill = node.Stretch("Fill");
        fill.WithImage();
        var slider = node.AddComponent<Slider>();
        slider.FillRect = fill.GetComponent<RectTransform>();
        slider.MinValue = 0f;
        slider.MaxValue = 100f;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // The slider spans x 100 to 300, so a press at 250 is (250 - 100) / 200 = 0.75 of the way:
        // value 75, and a fill 150 wide starting at x 100.
        _kit.Reader.ClickAt(new Vector2(250f, 10f));
        Assert.Equal(75f, slider.Value);
        Assert.Equal(new RectF(100f, 0f, 150f, 20f), fill.GetComponent<RectTransform>()!.ScreenRect);
        // The drag ends 20 units into the 200, which is a tenth of the range, so 10.
        _kit.Reader.Drag(new Vector2(250f, 10f), new Vector2(120f, 10f), steps: 2);
        Assert.Equal(10f, slider.Value);
        // The silent setter still clamps, cutting 500 to MaxValue. The last recorded value must
        // remain 10 afterwards, which shows that no event was raised.
        slider.SetValueWithoutNotify(500f);
        Assert.Equal(100f, slider.Value);
        Assert.Equal(75f, seen[0]);
        Assert.Equal(10f, seen[^1]);
    }

    [Fact]
    public void An_input_field_takes_typing_once_pressed_and_ends_the_edit_on_enter()
    {
        var node = _kit.Root.Child("Name", 0f, 0f, 300f, 40f);
        node.WithImage();
        var text = node.Stretch("Text").AddComponent<Label>();
        var hint = node.Stretch("Hint").AddComponent<Label>();
        hint.Text = "Your name";
        var field = node.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = 5;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        // Keys typed before the press must be lost, because the field has no focus yet.
        _kit.Reader.Type("ignored");
        Assert.Equal("", field.Text);
        _kit.Reader.Click("Canvas/Name");
        Assert.True(field.IsFocused);
        // Backspace shortens "ab<c" to "ab<". The lone '<' has to reach the label as typed rather
        // than be swallowed as the start of a markup tag.
        _kit.Reader.Type("ab<c");
        _kit.Reader.PressKey(Key.Backspace);
        Assert.Equal("ab<", _kit.Reader.Text("Canvas/Name/Text"));
        Assert.False(hint.Enabled);
        // Three characters are already in and the limit is 5, so only "de" fits and "fgh" is
        // dropped.
        _kit.Reader.Type("defgh");
        Assert.Equal("ab<de", field.Text);
        _kit.Reader.PressKey(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "ab<de" }, ended);

        // A press on the field still selected takes the typing again.
        _kit.Reader.Click("Canvas/Name");
        Assert.True(field.IsFocused);
        // Backspace works on the text kept from the first edit, so the second Enter reports "ab<d"
        // as a new entry in the list.
        _kit.Reader.PressKey(Key.Backspace);
        _kit.Reader.PressKey(Key.Enter);
        Assert.Equal(new[] { "ab<de", "ab<d" }, ended);
    }

    /// <summary>
    /// A password keeps the typed text and masks only the label, one '*' per character. An integer
    /// field filters the text itself: from "-12a3-" the letter goes, and so does the second minus,
    /// since only the leading one is accepted.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Password, "s3cret", "s3cret", "******")]
    [InlineData(InputContentType.IntegerNumber, "-12a3-", "-123", "-123")]
    public void An_input_field_filters_and_masks_by_its_content_type(InputContentType type, string typed, string kept, string shown)
    {
        var node = _kit.Root.Child("Field", 0f, 0f, 300f, 40f);
        node.WithImage();
        var label = node.Stretch("Text").AddComponent<Label>();
        var field = node.AddComponent<InputField>();
        field.TextComponent = label;
        field.ContentType = type;
        _kit.Reader.Click("Canvas/Field");
        _kit.Reader.Type(typed);
        Assert.Equal(kept, field.Text);
        Assert.Equal(shown, _kit.Reader.Text("Canvas/Field/Text"));
    }

    /// <summary>
    /// Builds a drop-down whose list template sits directly below it, at y 30, with one 30-unit
    /// item as the pattern for the options. The caption starts out blank, so RefreshShownValue has
    /// to run after the options and the caption are assigned; it then shows option 0, "Easy".
    /// </summary>
    private Dropdown MakeDropdown()
    {
        var node = _kit.Root.Child("Choice", 0f, 0f, 200f, 30f);
        node.WithImage();
        var caption = node.Stretch("Caption").AddComponent<Label>();
        var template = node.Child("Template", 0f, 30f, 200f, 90f);
        template.WithImage(Color.Gray);
        var item = template.Child("Item", 0f, 0f, 200f, 30f);
        item.WithImage();
        item.AddComponent<Button>();
        var itemText = item.Stretch("ItemText").AddComponent<Label>();
        // The template is only a pattern, so it is hidden before the drop-down is used; otherwise
        // it would show while the list is closed.
        template.SetActive(false);
        var dropdown = node.AddComponent<Dropdown>();
        dropdown.Options = new List<string> { "Easy", "Normal", "Hard" };
        dropdown.CaptionText = caption;
        dropdown.Template = template;
        dropdown.ItemTemplate = item;
        dropdown.ItemText = itemText;
        dropdown.RefreshShownValue();
        return dropdown;
    }

    [Fact]
    public void A_drop_down_opens_a_list_of_its_options_and_takes_the_one_clicked()
    {
        var dropdown = MakeDropdown();
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        Assert.Equal("Easy", _kit.Reader.Text("Canvas/Choice/Caption"));

        _kit.Reader.Click("Canvas/Choice");
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(new[] { "Easy", "Normal", "Hard" }, dropdown.Items.Select(i => i.GetComponentInChildren<Label>()!.Text));
        // The list starts at y 30 and each row is 30 high, so the third row is at 30 + 2 * 30 =
        // 90. This also proves that the copies are laid out below one another, not stacked at the
        // template item's place.
        var third = dropdown.Items[2].GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(new RectF(0f, 90f, 200f, 30f), third);

        _kit.Reader.ClickAt(third.Center);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal(new[] { 2 }, chosen);
        Assert.Equal("Hard", _kit.Reader.Text("Canvas/Choice/Caption"));
    }

    /// <summary>
    /// The point (900, 500) is far outside both the box and its list. Closing this way must leave
    /// the value at its initial 0.
    /// </summary>
    [Fact]
    public void A_press_beside_an_open_drop_down_closes_it_without_a_choice()
    {
        var dropdown = MakeDropdown();
        _kit.Reader.Click("Canvas/Choice");
        _kit.Reader.ClickAt(new Vector2(900f, 500f));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, dropdown.Value);
    }

    /// <summary>
    /// The view is 100 high and its content 300, so there are 200 units to scroll. Inertia is off
    /// so that the offsets checked after a drag come from the drag alone.
    /// </summary>
    private (ScrollRect Scroll, RectTransform Content) MakeScrollView(ScrollMovement movement)
    {
        var view = _kit.Root.Child("Scroll", 0f, 0f, 200f, 100f);
        view.WithImage();
        view.AddComponent<RectMask>();
        var content = view.Child("Content", 0f, 0f, 200f, 300f);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.GetComponent<RectTransform>();
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        scroll.Inertia = false;
        return (scroll, scroll.Content!);
    }

    [Fact]
    public void A_clamped_scroll_view_follows_a_drag_but_never_past_its_edges()
    {
        var (scroll, content) = MakeScrollView(ScrollMovement.Clamped);
        // Dragging up by 50 moves the content to y -50. The normalized position counts from the
        // bottom, 1 being the top, so it reads 1 - 50 / 200 = 0.75.
        _kit.Reader.Drag(new Vector2(100f, 80f), new Vector2(100f, 30f));
        Assert.Equal(-50f, content.LocalRect.Y, 3);
        Assert.Equal(0.75f, scroll.NormalizedPosition.Y, 3);
        // Two more drags of 90 would reach -230; the clamp stops the content at -200, where its
        // bottom edge meets the view's.
        _kit.Reader.Drag(new Vector2(100f, 90f), new Vector2(100f, 0f));
        _kit.Reader.Drag(new Vector2(100f, 90f), new Vector2(100f, 0f));
        Assert.Equal(-200f, content.LocalRect.Y, 3);
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);
        // Three drags of 90 back down add up to 270, more than the 200 available, so the content
        // must stop at 0.
        _kit.Reader.Drag(new Vector2(100f, 0f), new Vector2(100f, 90f));
        _kit.Reader.Drag(new Vector2(100f, 0f), new Vector2(100f, 90f));
        _kit.Reader.Drag(new Vector2(100f, 0f), new Vector2(100f, 90f));
        Assert.Equal(0f, content.LocalRect.Y, 3);
        // Setting the position works in the other direction too: half of the 200 units is y -100.
        scroll.NormalizedPosition = new Vector2(0f, 0.5f);
        Assert.Equal(-100f, content.LocalRect.Y, 3);
    }

    [Fact]
    public void An_elastic_scroll_view_pulled_past_its_top_springs_back_when_let_go()
    {
        var (_, content) = MakeScrollView(ScrollMovement.Elastic);
        _kit.Host.Input.PressPointer(new Vector2(100f, 10f));
        _kit.Host.Input.MovePointer(new Vector2(100f, 50f));
        _kit.Host.Input.MovePointer(new Vector2(100f, 90f));
        // The pointer has gone down by 80 in total and is still held, so the content is measured
        // mid-pull.
        _kit.Host.RunFrames(3);
        var pulled = content.LocalRect.Y;
        // Elastic content lags behind the pointer: it must have moved, but by less than the full
        // 80.
        Assert.InRange(pulled, 1f, 79f);
        _kit.Host.Input.ReleasePointer(new Vector2(100f, 90f));
        // The spring needs frames to act, so the return to the edge is checked only after 60 of
        // them.
        _kit.Host.RunFrames(60);
        Assert.Equal(0f, content.LocalRect.Y, 2);
    }
}
