/*
 * Sets up the sample widgets once in OnBegin and from then on works through callbacks. Each status
 * label has one Show method, registered with its widget and also called once directly, so the
 * label has text before the first change. The move and fade animations each pass their own method
 * as the completion callback and so form two independent loops, whose direction is kept in a flag.
 * Every widget reference is optional: one that is not alive is skipped and the rest still work.
 */
using System.Globalization;
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>
/// The sample screen of every widget: it fills the progress bars and the 200-item list, runs the move and
/// fade animations back and forth, and says which page and which item each scroll window shows.
/// </summary>
public sealed class WidgetsScreen : Component
{
    public const int ListItems = 200;
    private const float MoveTime = 1.6f;
    private const float FadeTime = 1.2f;

    public ProgressBar? PercentBar;
    public ProgressBar? ValueBar;
    public ScrollWindow? Pages;
    public Label? PagesStatus;
    public RecyclingScrollWindow? List;
    public Label? ListStatus;
    public ToggleBar? Steps;
    public Label? StepsStatus;
    public Node? MoveBox;
    public Node? FadeBox;
    public Label? Utilities;

    /// <summary>How far the moving box travels, in canvas units.</summary>
    public float MoveDistance = 300f;

    private bool _outwards;
    private bool _fadingOut;

    protected override void OnBegin()
    {
        if (PercentBar.Alive())
        {
            // The starting value goes in before AnimateChanges is switched on, so the setting
            // applies only to later changes.
            PercentBar.Value = 64f;
            PercentBar.AnimateChanges = true;
        }
        if (ValueBar.Alive())
        {
            ValueBar.Value = 350f;
            ValueBar.AnimateChanges = true;
        }
        if (Pages.Alive())
        {
            Pages.AddSelectionCallback(_ => ShowPage());
            ShowPage();
        }
        if (List.Alive())
        {
            List.AddIndexChangedCallback(ShowListIndex);
            List.SetItems(ListItems, BindRow);
            ShowListIndex(List.Value);
        }
        if (Steps.Alive())
        {
            // Init only stores the callback and does not report the current value, hence the
            // direct call after it.
            Steps.Init(ShowStep);
            ShowStep(Steps.Value);
        }
        // The three durations take different branches: 300 s gives 5 minutes and 0 seconds, 3600 s
        // gives 1 hour alone, and 90061 s gives 1 day, 1 hour and 1 minute, its last second left
        // out.
        if (Utilities.Alive())
            Utilities.Text = "Durations: " + UIUtils.ConvertSecondsToDisplayString(300) + ", " +
                             UIUtils.ConvertSecondsToDisplayString(3600) + ", " + UIUtils.ConvertSecondsToDisplayString(90061) +
                             "   Percent: " + UIUtils.GetPercentString(0.999f);
        Move(null);
        Fade(null);
    }

    /// <summary>
    /// Sets both colour and text from the index alone, so a row node bound again keeps nothing of
    /// its former item.
    /// </summary>
    private static void BindRow(Node row, int index)
    {
        if (row.GetComponent<Image>() is { } strip)
            strip.Color = index % 2 == 0 ? WidgetLook.RowEven : WidgetLook.RowOdd;
        if (row.FindChild("Label")?.GetComponent<Label>() is { } label)
            label.Text = "Item " + (index + 1).ToString(CultureInfo.InvariantCulture);
    }

    private void ShowPage()
    {
        if (PagesStatus.Alive() && Pages.Alive())
            PagesStatus.Text = $"Page {Pages.GetSelectedViewDisplayIndex() + 1} of {Pages.PageCount}";
    }

    private void ShowListIndex(int index)
    {
        if (ListStatus.Alive())
            ListStatus.Text = $"Item {index + 1} of {ListItems} at the top";
    }

    /// <summary>
    /// The value counts from 0; a bar with nothing selected holds -1 and reads as step 0.
    /// </summary>
    private void ShowStep(int value)
    {
        if (StepsStatus.Alive() && Steps.Alive())
            StepsStatus.Text = $"Step {value + 1} of {Steps.NumberOfSteps}";
    }

    // Each animation starts the next one back when it completes.
    private void Move(Node? _)
    {
        // Returning here starts no new animation, so the loop ends until Move is called again.
        if (!MoveBox.Alive() || !IsActiveAndEnabled)
            return;
        // Flipped before use: the first call turns false into true and travels from 0 to
        // MoveDistance, the second comes back.
        _outwards = !_outwards;
        var (from, to) = _outwards ? (0f, MoveDistance) : (MoveDistance, 0f);
        UIAnimator.MoveTo(MoveBox, MoveTime, new Vector3(from, 0f, 0f), new Vector3(to, 0f, 0f), UIAnimation.eEase.SineInOut, Move);
    }

    private void Fade(Node? _)
    {
        if (!FadeBox.Alive() || !IsActiveAndEnabled)
            return;
        _fadingOut = !_fadingOut;
        var (from, to) = _fadingOut ? (1f, 0.25f) : (0.25f, 1f);
        UIAnimator.FadeTo(FadeBox, FadeTime, from, to, UIAnimation.eEase.SineInOut, Fade);
    }
}
