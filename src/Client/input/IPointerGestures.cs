namespace CardClient.Input;

/// <summary>
/// The gestures of the screen's pointer recogniser (<c>InputController</c>, which implements it) that the
/// match dialogs listen to: drags that scroll their rows and clicks on their pieces.
/// </summary>
public interface IPointerGestures
{
    event Action<PointerInfo>? OnBeginDragHandler;
    event Action<PointerInfo>? OnDragHandler;
    event Action<PointerInfo>? OnEndDragHandler;
    event Action<PointerInfo>? OnPointerClickHandler;
}
