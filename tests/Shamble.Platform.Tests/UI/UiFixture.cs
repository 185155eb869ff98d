using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.UI;

namespace Shamble.Platform.Tests.UI;

/// <summary>A headless world with a 1280×720 window and a pointer the test moves frame by frame.</summary>
internal sealed class UiFixture
{
    public UiFixture(ulong seed = 1)
    {
        Host = TestWorlds.Host(seed);
        World.Screen.SetSize(1280, 720);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public Transform Root => World.Ui.Canvas.Transform;

    public void Press(Vector2 at)
    {
        World.Input.SetPointer(at, held: true);
        Host.Step();
    }

    public void Drag(Vector2 to)
    {
        World.Input.SetPointer(to, held: true);
        Host.Step();
    }

    public void Release(Vector2 at)
    {
        World.Input.SetPointer(at, held: false);
        Host.Step();
    }

    public void Click(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    public static Vector2 CenterOf(Widget widget) => widget.ScreenRect.Center;
}

/// <summary>What game code does for a world tap: a press this frame that no widget took.</summary>
internal sealed class WorldTapCounter : Behaviour
{
    public int Taps;

    public override void Update()
    {
        if (World.Input.PointerPressedThisFrame && !World.Ui.PointerConsumedThisFrame)
            Taps++;
    }
}
