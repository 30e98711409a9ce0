using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Net;
using CardClient.Shell;

namespace CardClient.Debug;

/// <summary>
/// The connectivity monitor's debug overlay (frame rate, memory, latency) in a corner of a run with the
/// developer menu: the label the monitor writes to each frame. "ToggleFPS" flips the build-version switch
/// on this node, which shows or hides it.
/// </summary>
public sealed class PerformanceOverlay : Component
{
    public Label? Label;

    private PerformanceMonitor? monitor;
    private Action<string>? writer;

    protected override void Tick()
    {
        if (!Label.Alive())
            return;
        if (PerformanceMonitor.Instance is { } current && current != monitor)
        {
            Release();
            monitor = current;
            writer = Write;
            current.Text = writer;
        }
        if (!BundleVersionField.IsShown && Label.Text.Length > 0)
            Label.Text = string.Empty;
    }

    protected override void OnRemove() => Release();

    private void Write(string text)
    {
        if (Label.Alive())
            Label.Text = BundleVersionField.IsShown ? text : string.Empty;
    }

    private void Release()
    {
        if (monitor.Alive() && monitor.Text == writer)
            monitor.Text = null;
        monitor = null;
    }
}
