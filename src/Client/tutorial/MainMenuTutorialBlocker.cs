using CardClient.Engine;

namespace CardClient.Tutorial;

/// <summary>
/// The main menu's guide overlay: it covers the menu and leaves one copy of a menu button (store or
/// hangar) reachable above it; a highlight effect given to it moves onto that copy.
/// </summary>
public sealed class MainMenuTutorialBlocker : Component
{
    public Node? StoreButton;
    public Node? HangarButton;

    public void ShowStoreButton(Node? highlight) => Show(StoreButton, HangarButton, highlight);

    public void ShowHangarButton(Node? highlight) => Show(HangarButton, StoreButton, highlight);

    public void Hide() => Node.SetActive(false);

    private void Show(Node? exposed, Node? other, Node? highlight)
    {
        other?.SetActive(false);
        exposed?.SetActive(true);
        if (highlight.Alive() && exposed.Alive())
            highlight.SetParent(exposed);
        Node.SetActive(true);
    }
}
