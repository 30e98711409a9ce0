using CardClient.Engine.UI.Events;

namespace CardClient.Engine.UI;

/// <summary>
/// Base of the controls: whether the control can be used (its own switch, its node, and the canvas groups
/// above it), and its state (normal, highlighted, pressed, selected, disabled) shown as a tint of its
/// target graphic.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler
{
    public bool Interactable = true;

    /// <summary>The graphic tinted with the control's state; none leaves the look alone.</summary>
    public Graphic? TargetGraphic;

    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.92f, 0.92f, 0.92f);
    public Color PressedColor = new(0.75f, 0.75f, 0.75f);
    public Color SelectedColor = new(0.96f, 0.96f, 0.96f);
    public Color DisabledColor = new(0.75f, 0.75f, 0.75f, 0.5f);

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }
    public bool IsSelected { get; private set; }

    /// <summary>Usable now: enabled, shown, switched on and not under a group that turns interaction off.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.StateAt(Node).Interactable;

    public virtual void OnPointerEnter(PointerEventData e) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData e) => IsPointerInside = false;

    public virtual void OnPointerDown(PointerEventData e) => IsPointerDown = true;

    public virtual void OnPointerUp(PointerEventData e) => IsPointerDown = false;

    public virtual void OnSelect() => IsSelected = true;

    public virtual void OnDeselect() => IsSelected = false;

    /// <summary>Makes this control the selected one of its world's event system.</summary>
    public void Select()
    {
        if (World is { } world)
            EventSystem.Of(world)?.SetSelected(Node);
    }

    protected internal override void OnDeactivate()
    {
        IsPointerInside = false;
        IsPointerDown = false;
        if (TargetGraphic.Alive())
            TargetGraphic.TintColor = Color.White;
    }

    protected internal override void LateTick()
    {
        if (!TargetGraphic.Alive())
            return;
        TargetGraphic.TintColor = !IsInteractable() ? DisabledColor
            : IsPointerDown && IsPointerInside ? PressedColor
            : IsPointerInside ? HighlightedColor
            : IsSelected ? SelectedColor
            : NormalColor;
    }
}
