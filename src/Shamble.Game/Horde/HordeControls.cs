using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Input;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;
using Shamble.Platform.UI;

namespace Shamble.Game.Horde;

/// <summary>
/// The horde's commands for a keyboard or a gamepad, beside the mouse's taps and the HUD's
/// buttons (the stick and WASD steer through the joystick). Space or the pad's A marks the
/// standing building nearest the middle of the screen and, pressed again, sends the horde at the
/// marked one; the shoulder buttons move the mark to the next building left or right. 1 or X is
/// the mass infection, 2 or Y the shaman's raise, Start the pause, Select the zombie shop. Each
/// command presses the HUD's own button, so it is allowed exactly when the button is.
/// </summary>
public sealed class HordeControls : Behaviour
{
    public AttackBuildings? Siege;
    public GameManager? Manager;
    public PauseMenu? Pause;
    public Button? InfectionButton;
    public Button? RaiseButton;
    public Button? PauseButton;

    /// <summary>The pause page's way into the zombie shop.</summary>
    public Button? ShopButton;

    private readonly List<(Vector2 Spot, GameObject Building)> _onScreen = [];

    public override void Update()
    {
        var input = World.Input;
        if (World.Ui.Focus.TookInputThisFrame)
            return;
        var pad = input.Pad;
        bool paused = Pause.Alive() && Pause!.pause;
        if (pad.WasPressed(PadButton.Start))
        {
            if (paused)
                Pause!.PauseOff();
            else
                PauseButton?.Click();
            return;
        }
        if (pad.WasPressed(PadButton.Select))
        {
            OpenOrCloseShop(paused);
            return;
        }
        if (paused || World.Ui.Focus.Scope != null)
            return;

        if (input.WasKeyPressed(Key.Digit1) || pad.WasPressed(PadButton.FaceLeft))
            InfectionButton?.Click();
        if (input.WasKeyPressed(Key.Digit2) || pad.WasPressed(PadButton.FaceUp))
            RaiseButton?.Click();
        if (input.WasKeyPressed(Key.Space) || pad.WasPressed(PadButton.FaceDown))
            MarkOrSend();
        if (pad.WasPressed(PadButton.LeftShoulder))
            MoveMark(-1);
        if (pad.WasPressed(PadButton.RightShoulder))
            MoveMark(1);
    }

    /// <summary>The pad's shop button: from the streets straight into the shop, and out of it back to the streets.</summary>
    private void OpenOrCloseShop(bool paused)
    {
        if (paused && Pause!.IsShopEnable)
        {
            Pause.PauseOff();
            return;
        }
        if (!paused)
            PauseButton?.Click();
        ShopButton?.Click();
    }

    /// <summary>Sends the horde at the marked building while it is in view; else marks the one nearest the screen's middle.</summary>
    public void MarkOrSend()
    {
        if (!Siege.Alive())
            return;
        CollectOnScreen();
        if (Siege!.focus && IsOnScreen(Siege.FocusBuilding))
        {
            Siege.TapOn(Siege.FocusBuilding);
            return;
        }
        var middle = new Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f);
        GameObject? nearest = null;
        float best = float.MaxValue;
        foreach (var (spot, building) in _onScreen)
        {
            float d = Vector2.Distance(spot, middle);
            if (d < best)
            {
                best = d;
                nearest = building;
            }
        }
        if (nearest != null)
            Siege.TapOn(nearest);
    }

    /// <summary>Marks the next building in view to the left (-1) or right (+1) of the marked one, wrapping round.</summary>
    public void MoveMark(int direction)
    {
        if (!Siege.Alive())
            return;
        CollectOnScreen();
        if (_onScreen.Count == 0)
            return;
        int at = _onScreen.FindIndex(b => b.Building == Siege!.FocusBuilding);
        int next = at < 0 ? (direction > 0 ? 0 : _onScreen.Count - 1) : (at + direction + _onScreen.Count) % _onScreen.Count;
        var building = _onScreen[next].Building;
        if (building != Siege!.FocusBuilding)
            Siege.TapOn(building);
    }

    /// <summary>The standing buildings in view, left to right, each at its visible spot nearest the screen's middle.</summary>
    private void CollectOnScreen()
    {
        _onScreen.Clear();
        var camera = World.Rendering.MainCamera;
        if (!camera.Alive() || !Manager.Alive())
            return;
        var buildings = Manager!.Buildings;
        for (int i = 0; i < buildings.Count; i++)
        {
            var building = buildings[i];
            if (!building.Alive() || !building.ActiveInHierarchy || building.GetComponent<Building>() == null)
                continue;
            if (SpotInView(camera!, building) is { } spot)
                _onScreen.Add((spot, building));
        }
        _onScreen.Sort(static (a, b) => a.Spot.X.CompareTo(b.Spot.X));
    }

    /// <summary>Of the building's middle and the corners of its walls, at the street and at the roof, the one in view nearest the screen's middle.</summary>
    private Vector2? SpotInView(Camera camera, GameObject building)
    {
        var box = building.GetComponent<BoxCollider>();
        var centre = building.Transform.Position + (box != null ? box.Center : Vector3.Zero);
        var half = box != null ? box.Size / 2f : new Vector3(2f);
        float w = World.Screen.Width, h = World.Screen.Height;
        var middle = new Vector2(w / 2f, h / 2f);
        Vector2? best = null;
        for (int corner = 0; corner < 9; corner++)
        {
            var point = corner == 8
                ? centre
                : centre + new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 4) == 0 ? -half.Y : half.Y, (corner & 2) == 0 ? -half.Z : half.Z);
            var screen = camera.WorldToScreenPoint(point);
            if (screen.Z <= 0f || screen.Z > AttackBuildings.TapReach || screen.X < 0f || screen.X > w || screen.Y < 0f || screen.Y > h)
                continue;
            var spot = new Vector2(screen.X, screen.Y);
            if (best == null || Vector2.Distance(spot, middle) < Vector2.Distance(best.Value, middle))
                best = spot;
        }
        return best;
    }

    private bool IsOnScreen(GameObject? building)
    {
        foreach (var (_, b) in _onScreen)
            if (b == building)
                return true;
        return false;
    }
}
