/*
 * Times a full engine frame while a held pointer drags a long list up and down. Run builds the
 * list, presses the pointer once and never releases it, so the warm-up and the measured frames are
 * one continuous drag. The local Step function moves the pointer and steps the host, and its frame
 * counter and position carry over from warm-up to samples.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Hosting;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Benchmarks;

/// <summary>
/// One frame of the whole engine (input, the event system's drag, the scroll window, row recycling, layout,
/// drawing to the null renderer) while a finger drags a 10,000-item list, 12 pixels a frame, turning back
/// every 2,000 frames.
/// </summary>
public sealed class ScrollDragBenchmark : IBenchmark
{
    private const int Items = 10_000;
    private const float PixelsPerFrame = 12f;
    private const int FramesPerSweep = 2000;

    public string Name => "scroll-drag";

    public int Run(string[] args)
    {
        using var host = new HeadlessHost(inMemoryStore: true) { Draw = true };
        var window = Build(host);
        var pointer = new Vector2(1060f, 360f);
        host.Input.MovePointer(pointer);
        // Stepping between the move and the press gives each its own frame, so the press lands
        // with the pointer already in place.
        host.Step();
        host.Input.PressPointer(pointer);
        host.Step();
        var frame = 0;

        void Step()
        {
            // Integer division picks the sweep: frames 0 to 1999 give 0 and move by -12, frames
            // 2000 to 3999 give 1 and move by +12, so two sweeps bring the pointer back to where
            // it began.
            var direction = (frame++ / FramesPerSweep) % 2 == 0 ? -1f : 1f;
            pointer += new Vector2(0f, direction * PixelsPerFrame);
            host.Input.MovePointer(pointer);
            host.Step();
        }

        Measure.WarmUp(Step, 3.0);
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var samples = Measure.Samples(Step, 20_000);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;

        Measure.Report("frame while dragging (wall)", samples);
        var cpuPerFrame = cpu.TotalMilliseconds * 1000.0 / samples.Length;
        Console.WriteLine($"process CPU per frame: {cpuPerFrame:F2} us (all threads, {samples.Length} frames)");
        Console.WriteLine($"dragging: {window.IsDragging}, item at the top: {window.Value}, row nodes: {window.Content!.Node.ChildCount}");
        // The exit code also checks the run: it fails if the drag was lost or if more than 16 row
        // nodes exist for the 10,000 items.
        return window.IsDragging && window.Content.Node.ChildCount <= 16 ? 0 : 1;
    }

    private static RecyclingScrollWindow Build(HeadlessHost host)
    {
        var canvas = UIBuilder.Canvas("Canvas", 0);
        var window = ScrollWindowTemplates.List("List", canvas, 870f, 100f, 380f, 520f, 40f);
        host.World.ActiveScene.AddRoot(canvas);
        window.SetItems(Items, static (row, index) =>
            row.FindChild("Label")!.GetComponent<Label>()!.Text = "Item " + (index + 1).ToString(CultureInfo.InvariantCulture));
        return window;
    }
}
