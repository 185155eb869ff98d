using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Session;
using Shamble.Game.Tutorials;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Horde;

/// <summary>
/// The siege by taps, on the main camera's parent object. A first tap on a building marks it
/// (yellow outline); a second tap on the marked building sends the whole squad against it (red
/// outline, a health bar over it), ending any other siege. While one building is under siege
/// another can be marked. When a mark or a siege ends, a task target shows its green outline
/// again and any other building none. A tap taken by a widget, a tap while paused, and a tap on
/// anything but a building do nothing.
/// </summary>
public sealed class AttackBuildings : Behaviour
{
    /// <summary>How far a tap reaches into the city, in metres.</summary>
    public const float TapReach = 100f;

    public const float OutlineWidth = 6f;

    /// <summary>A building marked by a tap.</summary>
    public static readonly Color MarkedOutline = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>The building under siege.</summary>
    public static readonly Color SiegeOutline = new(1f, 0f, 0f, 1f);

    /// <summary>Layers a tap can hit.</summary>
    public int mask = Layers.All;
    public GameObject? SelectedBuilding;
    public GameObject? FocusBuilding;
    public PlayerController? Player;

    /// <summary>The screen-space bar; its child at index 1 carries the fill.</summary>
    public GameObject? HealthBar;
    public bool ShowHealthBar;

    /// <summary>The tutorial controller; it learns that the player has started a siege.</summary>
    public Tutorial? tutorial;
    public PauseMenu? _pauseMenu;
    public bool select;
    public bool focus;
    public Outline? outline;

    public override void Update()
    {
        if (ShowHealthBar)
            FollowSelectedBuilding();

        var input = World.Input;
        if (!input.PointerPressedThisFrame || World.Ui.PointerConsumedThisFrame)
            return;
        if (_pauseMenu.Alive() && _pauseMenu!.pause)
            return;
        Tap(input.PointerPosition);
    }

    /// <summary>A tap at a screen point (pixels, origin bottom-left): marks or selects the building under it, if any.</summary>
    public void Tap(Vector2 screenPoint)
    {
        var camera = World.Rendering.MainCamera;
        if (!camera.Alive())
            return;
        var ray = camera!.ScreenPointToRay(screenPoint);
        if (!World.Physics.Raycast(ray, out var hit, TapReach, mask))
            return;
        TapOn(hit.GameObject);
    }

    /// <summary>What a tap does to the object it hit.</summary>
    internal void TapOn(GameObject? hitObject)
    {
        if (!hitObject.Alive() || hitObject!.GetComponent<Building>() == null)
            return;
        if (hitObject != FocusBuilding)
        {
            if (FocusBuilding.Alive() && !select)
                UnFocus();
            if (select && focus)
                UnFocus();
            FocusBuilding = hitObject;
            Focus();
            return;
        }
        if (select && SelectedBuilding != FocusBuilding && Player.Alive())
            Player!.DeselectBuilding();
        SelectedBuilding = FocusBuilding;
        Select();
    }

    /// <summary>
    /// Ends the selection: a task target turns green again and any other building loses its red
    /// mark, since red means a siege is on; the bar hides.
    /// </summary>
    public void UnSelect()
    {
        if (SelectedBuilding.Alive())
            ClearMark(SelectedBuilding!);
        ShowHealthBar = false;
        if (HealthBar.Alive())
            HealthBar!.SetActive(false);
        select = false;
    }

    private void Focus()
    {
        World.App.Haptics.Vibrate(5);
        var building = FocusBuilding!;
        outline = building.GetComponent<Outline>() ?? building.AddComponent<Outline>();
        outline.Width = OutlineWidth;
        outline.Color = MarkedOutline;
        focus = true;
    }

    /// <summary>Takes the yellow mark away; a task target keeps its green one.</summary>
    private void UnFocus()
    {
        if (FocusBuilding.Alive())
            ClearMark(FocusBuilding!);
        focus = false;
    }

    /// <summary>Ends a building's yellow or red mark: a task target shows green again, any other building no outline.</summary>
    private void ClearMark(GameObject building)
    {
        var own = building.GetComponent<Outline>();
        if (own == null)
            return;
        if (building.GetComponent<Building>() is { isRuleTarget: true })
            own.Color = BuildingKeeper.TargetOutline;
        else
            World.Destroy(own);
    }

    private void Select()
    {
        if (Player.Alive())
        {
            Player!.SelectedBuilding = SelectedBuilding;
            Player.SelectBuilding();
        }
        // The building may have lost its mark when an earlier siege of it ended.
        if (!outline.Alive() || outline!.GameObject != SelectedBuilding)
            outline = SelectedBuilding!.GetComponent<Outline>() ?? SelectedBuilding.AddComponent<Outline>();
        outline.Width = OutlineWidth;
        outline.Color = SiegeOutline;
        select = true;
        ShowHealthBar = true;
        if (tutorial.Alive())
            tutorial!.DestructionTutorialEnded();
        focus = false;
    }

    private void FollowSelectedBuilding()
    {
        if (!SelectedBuilding.Alive() || !HealthBar.Alive())
            return;
        var building = SelectedBuilding!.GetComponent<Building>();
        if (building == null)
            return;
        var camera = World.Rendering.MainCamera;
        if (camera.Alive())
        {
            var t = SelectedBuilding.Transform;
            var screen = camera!.WorldToScreenPoint(t.Position - t.Forward * 3f + new Vector3(0f, 3f, 0f));
            PlaceOnScreen(HealthBar!, screen);
        }
        HealthBar!.SetActive(true);
        var bar = HealthBar.Transform;
        if (bar.ChildCount > 1)
        {
            var fill = bar.GetChild(1).GameObject.GetComponent<Image>();
            if (fill != null)
                fill.FillAmount = building.MaxHealth > 0 ? (float)building.Health / building.MaxHealth : 0f;
        }
    }

    private static void PlaceOnScreen(GameObject bar, Vector3 screen) =>
        bar.GetComponent<Widget>()?.MoveTo(new Vector2(screen.X, screen.Y));
}
