using System.Numerics;
using Shamble.Game.CameraHud;
using Shamble.Game.Session;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Game.City;

/// <summary>
/// The rubble a collapsed building leaves. A crew of builders sent by the session manager repairs
/// it: while any builder stands here the progress grows, shown by the shared repair bar, an
/// indicator at the screen's edge, a scaffold and puffs of smoke. At the building's full health
/// the building stands again and the wreck goes; if every builder is gone first, the progress is
/// lost (the scaffold stays for the next crew).
/// </summary>
public sealed class Wreck : Behaviour
{
    /// <summary>Within this distance of the leader a finished crew wanders off into the street; farther, it vanishes.</summary>
    public const float CrewStaysWithin = 17f;

    public GameObject? Building;
    public bool Repair;
    public int MaxHealth;
    public float CurrentHealth;
    public GameManager? gameManager;
    public GameObject? HealthBar;
    public Image? Bar;
    public List<GameObject> Builders = [];
    public float RepairSpeedForBuilder;
    public Template? UIwreck;
    public GameObject? UiPref;
    public Template? Scaffold;
    public GameObject? _Scaffold;
    public Template? BuildingSmoke;

    public void StartRepair()
    {
        if (Repair)
            return;
        Repair = true;
        gameManager = MainCameraParent.Find<GameManager>(World);
        HealthBar = gameManager?.WreckHealthbar;
        Bar = HealthBar.Alive() && HealthBar!.Transform.ChildCount > 1 ? HealthBar.Transform.GetChild(1).GameObject.GetComponent<Image>() : null;
        if (HealthBar.Alive())
            HealthBar!.SetActive(true);
        Invoke(GetRepairSpeed, 0.1f);
        if (UIwreck != null)
        {
            UiPref = Instantiate(UIwreck, Transform.Position, Transform.Rotation);
            var indicator = UiPref.GetComponent<UiFollowBounds>();
            if (indicator != null)
                indicator.Target = GameObject;
        }
        if (!_Scaffold.Alive() && Scaffold != null)
            _Scaffold = Instantiate(Scaffold, Transform.Position, Transform.Rotation);
        InvokeRepeating(InstSmoke, 0.3f, 0.3f);
    }

    /// <summary>
    /// Shares the repair rate among the crew that arrived: (the building's health in hundreds · 3
    /// + 500) per second in all, in whole points per builder. A crew already gone by then leaves
    /// the rate at 0 (the repair has been reset).
    /// </summary>
    public void GetRepairSpeed()
    {
        int t = (int)(MaxHealth / 100 * 3.0);
        RepairSpeedForBuilder = Builders.Count > 0 ? (t + 500) / Builders.Count : 0f;
    }

    public override void Update()
    {
        if (!Repair)
            return;
        CurrentHealth += Time.DeltaTime * RepairSpeedForBuilder * Builders.Count;
        if (CurrentHealth >= MaxHealth)
        {
            BuildingEnd();
            return;
        }
        if (Bar != null)
            Bar.FillAmount = MaxHealth > 0 ? CurrentHealth / MaxHealth : 0f;
        var camera = World.Rendering.MainCamera;
        if (camera.Alive() && HealthBar.Alive())
        {
            var screen = camera!.WorldToScreenPoint(Transform.Position - 3f * Transform.Forward + new Vector3(0f, 4f, 0f));
            HealthBar!.GetComponent<Widget>()?.MoveTo(new Vector2(screen.X, screen.Y));
        }
        StopRepair();
    }

    /// <summary>Drops the builders that are gone; with none left the repair resets to nothing.</summary>
    public void StopRepair()
    {
        Builders.RemoveAll(static builder => !builder.Alive());
        if (Builders.Count > 0 || !Repair)
            return;
        HideBar();
        Repair = false;
        CurrentHealth = 0f;
        RepairSpeedForBuilder = 0f;
        gameManager?.StopBuilding();
        if (gameManager != null)
            gameManager.Counters.RepairsStopped++;
        Destroy(UiPref);
        UiPref = null;
        CancelInvoke(nameof(InstSmoke));
    }

    /// <summary>The repair is done: the building stands again at full health and the wreck, its scaffold and its crew's work go.</summary>
    public void BuildingEnd()
    {
        CancelInvoke(nameof(InstSmoke));
        Repair = false;
        var building = Building.Alive() ? Building!.GetComponent<Building>() : null;
        building?.StandAgain();

        var leader = World.FindWithTag("Player");
        bool near = leader.Alive() && Vector3.Distance(leader!.Transform.Position, Transform.Position) < CrewStaysWithin;
        // The crew leaves the wreck before it goes, so no builder reports back to it.
        var crew = Builders.ToArray();
        Builders.Clear();
        foreach (var builder in crew)
        {
            var civil = builder.Alive() ? builder.GetComponent<Civil>() : null;
            if (civil == null)
                continue;
            civil.Wreck = null;
            if (near)
            {
                civil.RndDirection();
            }
            else
            {
                gameManager?.Units.Remove(builder);
                Destroy(builder);
            }
        }

        gameManager?.Derbis.Remove(GameObject);
        gameManager?.UpdateHealthBar();
        if (gameManager != null)
            gameManager.Counters.RepairsCompleted++;
        Destroy(_Scaffold);
        HideBar();
        gameManager?.StopBuilding();
        Destroy(UiPref);
        Destroy(GameObject);
    }

    /// <summary>One puff of smoke somewhere over the heap.</summary>
    public void InstSmoke()
    {
        if (BuildingSmoke == null)
            return;
        var offset = new Vector3(Random.Inclusive(-4, 3), Random.Inclusive(0, 3), Random.Inclusive(-4, 3));
        Instantiate(BuildingSmoke, Transform.Position + offset, Transform.Rotation);
    }

    public override void OnDestroy()
    {
        // A wreck that goes for any reason takes its marker with it.
        if (UiPref.Alive())
            Destroy(UiPref);
    }

    private void HideBar()
    {
        if (HealthBar.Alive())
            HealthBar!.SetActive(false);
    }
}
