namespace CardClient.Engine.Tests;

/// <summary>A component that writes every step it receives into a shared journal.</summary>
internal class Recorder : Component
{
    public List<string>? Journal;
    public string Label = "";

    private void Note(string step) => Journal?.Add($"{Label}.{step}");

    protected internal override void OnCreate() => Note("OnCreate");
    protected internal override void OnActivate() => Note("OnActivate");
    protected internal override void OnBegin() => Note("OnBegin");
    protected internal override void Tick() => Note("Tick");
    protected internal override void LateTick() => Note("LateTick");
    protected internal override void OnDeactivate() => Note("OnDeactivate");
    protected internal override void OnRemove() => Note("OnRemove");
}

internal static class RecorderExtensions
{
    public static Recorder AddRecorder(this Node node, List<string> journal, string label)
    {
        // Data is set on a template node before it goes live, so OnCreate sees it.
        var r = new Recorder { Journal = journal, Label = label };
        return (Recorder)node.AddComponent(r);
    }
}
