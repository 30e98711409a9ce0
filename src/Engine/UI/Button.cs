using CardClient.Engine.UI.Events;

namespace CardClient.Engine.UI;

/// <summary>A control that runs its listeners when clicked while it can be used.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly UICallback OnClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable())
            OnClick.Invoke();
    }

    /// <summary>Runs the click from code (the back key does), when the button can be used.</summary>
    public void Press()
    {
        if (IsInteractable())
            OnClick.Invoke();
    }
}
