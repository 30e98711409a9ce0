namespace CardClient.Hangar;

/// <summary>A view that shows one collection stack (the card detail view).</summary>
public interface IStackViewer
{
    void ViewStack(StackedCards stack);
}
