using System.Collections;
using CardClient.Engine;
using CardClient.Engine.Logging;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>
/// Types the label on its node out, one laid-out character at a time, whenever the node is shown; hiding
/// the node empties the label. Characters are counted as the label lays them out, so markup never shows.
/// </summary>
public sealed class TextTeletype : Component
{
    /// <summary>How long the routine waits for a text before it gives up and shows whatever comes, in real seconds.</summary>
    public const float TextWaitLimit = 10f;

    public float TimeBetweenCharacters = 0.015f;

    [NotSerialized]
    public Label? textComponent;

    protected override void OnCreate()
    {
        textComponent = GetComponent<Label>();
        if (textComponent is null)
            PlatformLog.Error($"TextTeletype on '{Node.Path}' has no rich-text label on its node.", "UI");
    }

    protected override void OnActivate() => StartTeletype();

    protected override void OnDeactivate()
    {
        StopAllRoutines();
        if (textComponent.Alive())
            textComponent.Text = string.Empty;
    }

    /// <summary>Starts typing; a routine already running goes on beside it.</summary>
    public void StartTeletype()
    {
        if (textComponent.Alive() && IsActiveAndEnabled)
            StartRoutine(StartTeletypeRoutine());
    }

    /// <summary>Stops typing and shows the whole text.</summary>
    public void FinishTeletype()
    {
        StopAllRoutines();
        if (textComponent.Alive())
            textComponent.MaxVisibleCharacters = 99999;
    }

    public IEnumerator StartTeletypeRoutine()
    {
        var label = textComponent!;
        label.MaxVisibleCharacters = 0;
        var text = new WaitBound();
        text.Start("a text to type", TextWaitLimit);
        var frame = 0f;
        while (label.CharacterCount < 1)
        {
            if (text.RunsOut(frame))
            {
                // Nothing to type: whatever text comes later shows whole.
                PlatformLog.Warning($"TextTeletype on '{Node.Path}' had no text to type after {TextWaitLimit} s.", "UI");
                label.MaxVisibleCharacters = 99999;
                yield break;
            }
            yield return null;
            frame = World!.Runtime.Clock.UnscaledDeltaTime;
        }
        while (label.MaxVisibleCharacters < label.CharacterCount)
        {
            label.MaxVisibleCharacters++;
            yield return new WaitForSeconds(TimeBetweenCharacters);
        }
    }
}
