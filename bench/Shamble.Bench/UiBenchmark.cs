/*
 * Fills a canvas with a joystick, 40 panels and a list, then measures the frame time and
 * allocation of driving it. The local Step moves the pointer, steps the host and collects the draw
 * list, in that order, so the host sees the new pointer in the same frame. Step runs first under
 * Measure for the median and then in a second loop for the allocated bytes.
 */
using System.Numerics;
using Shamble.Platform.Hosting;
using Shamble.Platform.Rendering;
using Shamble.Platform.UI;

namespace Shamble.Bench;

/// <summary>
/// The interface's cost per frame: a busy HUD, a 30-row list and the joystick, with the pointer
/// dragging the stick, plus collecting the draw list as the back end does.
/// </summary>
internal static class UiBenchmark
{
    private const int Panels = 40;
    private const int Rows = 30;
    private const int Frames = 300;

    public static int Run()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var root = world.Ui.Canvas.Transform;
        UiFactory.CreateJoystick(root, "Joystick");
        for (int i = 0; i < Panels; i++)
        {
            var panel = UiFactory.CreateImage(root, $"Panel{i}", new Color(0f, 0f, 0f, 0.3f));
            // Eight panels to a row, with the integer division picking the row: panel 17 is
            // anchored at x 0.125 and sits at y -130.
            panel.Place(new Vector2(i % 8 / 8f, 1f), new Vector2(0f, -10f - i / 8 * 60f), new Vector2(120f, 50f), new Vector2(0f, 1f));
            UiFactory.CreateText(panel.Transform, "Label", "123").Stretch();
            UiFactory.CreateButton(panel.Transform, "Button", "+").Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(30f, 30f));
        }
        var list = UiFactory.CreateVerticalList(root, "Board");
        list.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 300f));
        for (int i = 0; i < Rows; i++)
            UiFactory.CreateText(list.Transform, $"Row{i}", "row").SizeDelta = new Vector2(0f, 36f);

        var draw = new List<Widget>();
        int frame = 0;
        void Step()
        {
            frame++;
            var pointer = new Vector2(200f + 40f * MathF.Sin(frame * 0.1f), 150f + 40f * MathF.Cos(frame * 0.1f));
            // The pointer circles (200, 150) at radius 40 and is let go for one frame in every
            // 120, so presses and releases are measured as well as dragging.
            world.Input.SetPointer(pointer, held: frame % 120 != 0);
            host.Step();
            world.Ui.CollectDrawList(draw);
        }

        double median = Measure.MedianNanoseconds(Step, Frames);
        // This counts the current thread's allocations only, over 300 frames outside the timed
        // ones.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
            Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"widgets: {draw.Count}, frames: {Frames}, median frame: {Measure.Format(median / 1e6)} ms");
        Console.WriteLine($"ui-frame-us: {Measure.Format(median / 1e3)}");
        Console.WriteLine($"ui-bytes-allocated-per-frame: {Measure.Format(allocated / (double)Frames)}");
        return 0;
    }
}
