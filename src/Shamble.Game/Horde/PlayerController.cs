using System.Globalization;
using System.Numerics;
using Shamble.Game.CameraHud;
using Shamble.Game.City;
using Shamble.Game.Economy;
using Shamble.Game.Session;
using Shamble.Platform.Animation;
using Shamble.Platform.Core;
using Shamble.Platform.Input;
using Shamble.Platform.Maths;
using Shamble.Platform.Physics;

namespace Shamble.Game.Horde;


/// <summary>
/// The leader zombie, steered by the joystick. It owns the squad lists, carries the horde's
/// health (a steady decay; every 25 points lost below the maximum cost a random squad member;
/// the leader's kills heal) and ends the run when its squad is gone. Once pushed it walks on in
/// the last direction given until an obstacle straight ahead stops a step.
/// This file: fields, start-up, the frame's movement, the 0.3 s upkeep, health and death. The
/// formation is in PlayerController.Formation.cs, bought zombies in PlayerController.Bonus.cs,
/// growth in PlayerController.Infection.cs and the leader's fights in PlayerController.Siege.cs.
/// </summary>
public partial class PlayerController : Behaviour
{
    /// <summary>Health lost or gained per squad member.</summary>
    public const float LifePerMember = 25f;

    /// <summary>Seconds between two upkeep ticks.</summary>
    public const float UpkeepPeriod = 0.3f;

    /// <summary>The leader of the current city scene.</summary>
    public static PlayerController? Instance
    {
        get => Session.GameSession.Current.Leader;
        set => Session.GameSession.Current.Leader = value;
    }

    public GameObject? arrow;
    public GameObject? _arrowTarget;
    public Joystick? joystick;
    public GameObject? tr;
    public float MovementSpeed = 3f;
    public float RotationSpeed = 3f;
    public Rigidbody? rigidbody;
    public Animator? animator;
    public bool InAttack;
    public GameObject? SelectedEnemy;
    public float AttackDelay;
    public Template? ZombieTransform;
    public List<ZombieAI> Minions = [];
    public Template? BonusZomibe;
    public List<ZombieAI> BonusCharacters = [];
    public List<ZombieAI> BonusCharacters2 = [];
    public List<ZombieShaman> BonusCharacters3 = [];
    public List<ZombieAI> AllBonusCharacters = [];
    public Template? BonusZomibe2;
    public Template? BonusZomibe3;
    public Text? BonusZombieCounter;
    public Text? BonusZombie2Counter;
    public Text? BonusZombie3Counter;
    public GameObject? activeShaman;
    public Image? HealthBar;
    public Text? CurrentHealthPercent;
    public float CurrentLife;
    public float MaximumLife = 100f;
    public float MaximumLifeForAllTime;
    public CameraFollow? cam;
    public GameManager? gameManager;
    public Template? HitEffect;
    public Template? BloodSplashEffect;
    public Text? ZombieCounter;
    public int Damage;
    public GameObject? SelectedBuilding;
    public bool FocusBuilding;
    public bool FreezeMovement;
    public int layerMask;
    public bool Dead;
    public Template? DeadEffect;
    public DeathMenu? DeathWindow;
    public GameObject? DeathWindow2;
    public Template? DeadSplashEffect;
    public int BonusDamage;
    public int InstantiatedMinions;
    public GameObject? ShamanBonusButton;
    public GameObject? ShamanParticlesButton;
    public GameObject? BuildingChecker;
    public bool firstRun;
    public GameObject? TutorialCursor;
    public PauseMenu? Pause;
    public Vector3 lastpos;
    public Vector3 lastinput;
    public Vector3 vel;
    public Vector3 directionArrayForward = new(0f, 0f, -1f);
    public Vector3 directionArrayRight = new(0f, 0f, -1f);

    // The squad size the counter shows, so the text is rebuilt only when it changes.
    private int _shownSquad = -1;

    // The stick as read last frame. A push starts when it leaves the centre; the recorded
    // lastinput drops its forward part, so a stick held straight ahead would start a push every frame.
    private Vector3 _lastStick;

    /// <summary>Minions + bonus zombies + shamans.</summary>
    public int SquadSize => Minions.Count + AllBonusCharacters.Count + BonusCharacters3.Count;

    public override void Awake() => Instance = this;

    public override void Start()
    {
        tr = GameObject;
        rigidbody = GetComponent<Rigidbody>();

        var settings = World.Settings;
        for (int i = 0; i < settings.GetInt(SaveKeys.BonusMinions, 0); i++)
            StartCoroutine(InstantiateBonusZombie(BonusZomibe, 0f));
        for (int i = 0; i < settings.GetInt(SaveKeys.BonusMinions2, 0); i++)
            StartCoroutine(InstantiateBonusZombie(BonusZomibe2, 0f));
        for (int i = 0; i < settings.GetInt(SaveKeys.BonusMinions3, 0); i++)
            InstantiateBonusShaman();
        settings.SetInt(SaveKeys.BonusMinions, 0);
        settings.SetInt(SaveKeys.BonusMinions2, 0);
        settings.SetInt(SaveKeys.BonusMinions3, 0);

        CurrentLife = MaximumLifeForAllTime = MaximumLife;
        if (cam.Alive())
            cam!.SetupZoomDistance(Minions.Count);
        lastpos = Transform.Position;
        BonusDamage = 2 * settings.GetInt(SaveKeys.PlayerLevel, 0);
        UpdateShamanLine();
    }

    public override void Update()
    {
        var t = Transform;
        float dt = Time.DeltaTime;

        if (_arrowTarget.Alive() && arrow.Alive())
            arrow!.Transform.LookAt(_arrowTarget!.Transform.Position);

        if (rigidbody.Alive())
            rigidbody!.Velocity = Vector3.Zero;
        RunSlotAssignments();
        if (Dead)
            return;

        if (InAttack)
        {
            if (AttackDelay > 0.45f)
            {
                InAttack = false;
                AttackDelay = 0f;
            }
            else
            {
                AttackDelay += dt;
            }
            if (SelectedEnemy.Alive())
            {
                var d = SelectedEnemy!.Transform.Position - t.Position;
                var look = GameMath.LookRotation(new Vector3(d.X, 0f, d.Z));
                t.Rotation = GameMath.Slerp(t.Rotation, look, RotationSpeed * dt);
            }
        }

        var input = ReadInput();
        bool pushStarts = GameMath.Approximately(_lastStick, Vector3.Zero) && !GameMath.Approximately(input, Vector3.Zero);
        _lastStick = input;

        if (pushStarts)
        {
            if (!firstRun)
            {
                firstRun = true;
                InvokeRepeating(UpdateOnceInSecond, UpkeepPeriod, UpkeepPeriod);
                if (TutorialCursor.Alive())
                    TutorialCursor!.SetActive(false);
            }
            FreezeMovement = false;
            animator?.SetBool("Run", true);
            FocusBuilding = false;
        }

        if (input.Length() > 0.1f)
            vel = GameMath.Normalize(input);

        if (!FreezeMovement)
        {
            t.Rotation = GameMath.Yaw(MathF.Atan2(vel.X, vel.Z) * GameMath.Rad2Deg);
            if (input.Z > 0f)
                input.Z = 0f;
        }

        if (SelectedBuilding.Alive())
            WalkInSiege(dt);
        else
            WalkFree(dt);

        lastpos = t.Position;
        lastinput = input;

        int squad = SquadSize;
        if (ZombieCounter.Alive() && (squad != _shownSquad || ZombieCounter!.Value.Length == 0))
        {
            ZombieCounter!.Value = CountText(squad);
            _shownSquad = squad;
        }
        LeaderBord.SetCrowd(squad);
    }

    private Vector3 ReadInput() =>
        joystick.Alive() ? new Vector3(joystick!.Horizontal, 0f, joystick.Vertical) : Vector3.Zero;

    private void WalkFree(float dt)
    {
        var t = Transform;
        var stick = joystick.Alive() ? joystick!.Direction : Vector2.Zero;
        var rayDirection = new Vector3(stick.X, 0f, stick.Y);
        // A released stick gives no direction and so no obstacle: the walk goes on.
        bool blocked = rayDirection.LengthSquared() > 0f
            && World.Physics.Raycast(t.Position + new Vector3(0f, 0.9f, 0f), rayDirection, out _, 0.7f, layerMask);
        if (!blocked)
            t.Translate(vel * MovementSpeed * dt);
        animator?.SetBool("Run", Vector3.Distance(t.Position, lastpos) > 0.01f);
    }

    /// <summary>The walk while a building is chosen: the leader hits it while it touches a building, and nothing stops its step.</summary>
    private void WalkInSiege(float dt)
    {
        var t = Transform;
        if (Vector3.Distance(t.Position, SelectedBuilding!.Transform.Position) > 20f)
            DeselectBuilding();
        if (FocusBuilding && SelectedBuilding.Alive())
        {
            if (AttackDelay > 0.65f)
            {
                AttackDelay = 0f;
                animator?.SetTrigger("Attack");
                SelectedBuilding!.GetComponent<Building>()?.GetDamage(BonusDamage + 100);
            }
            else
            {
                AttackDelay += dt;
            }
        }
        t.Translate(vel * MovementSpeed * dt);
    }

    public void SetArrowTarget(GameObject target)
    {
        _arrowTarget = target;
        if (arrow.Alive())
            arrow!.SetActive(true);
    }

    public void DisableArrow()
    {
        _arrowTarget = null;
        if (arrow.Alive())
            arrow!.SetActive(false);
    }

    // ---- Upkeep and health ----

    /// <summary>The upkeep, every 0.3 s once the joystick has been pushed: counters, decay, formation.</summary>
    public void UpdateOnceInSecond()
    {
        BonusCharacters.RemoveAll(static z => !z.Alive());
        BonusCharacters2.RemoveAll(static z => !z.Alive());
        BonusCharacters3.RemoveAll(static s => !s.Alive());
        ShowBonusCounts();
        GetDamage(1f);
        RecalculateMinionsPos();
    }

    public void GetDamage(float damage)
    {
        CurrentLife -= damage;
        if (CurrentLife < MaximumLife - LifePerMember)
        {
            DestroyRandomMinion();
            MaximumLife -= LifePerMember;
            if (cam.Alive())
                cam!.SetupZoomDistance(Minions.Count);
        }
        RefreshHealth();
        if (Minions.Count == 0 && AllBonusCharacters.Count == 0 && BonusCharacters3.Count == 0)
            Death();
    }

    internal void IncreaseHealth(float bonusHealth)
    {
        CurrentLife += bonusHealth;
        if (CurrentLife > MaximumLife)
        {
            MaximumLife += LifePerMember;
            if (MaximumLife > MaximumLifeForAllTime)
                MaximumLifeForAllTime = MaximumLife;
        }
        RefreshHealth();
    }

    /// <summary>A defender shot a squad member: the maximum drops by one member and the health is set to it.</summary>
    public void KillMinion()
    {
        MaximumLife -= LifePerMember;
        CurrentLife = MaximumLife;
        RefreshHealth();
    }

    /// <summary>Kills one squad member, never the last of its list unless it is the only one.</summary>
    public void DestroyRandomMinion()
    {
        if (Minions.Count > 0)
            Minions[Random.Inclusive(0, Math.Max(0, Minions.Count - 2))].Death(false);
        else if (AllBonusCharacters.Count > 0)
            AllBonusCharacters[Random.Inclusive(0, Math.Max(0, AllBonusCharacters.Count - 2))].Death(false);
        else if (BonusCharacters3.Count > 0)
            BonusCharacters3[Random.Inclusive(0, Math.Max(0, BonusCharacters3.Count - 2))].Death(false);
    }

    /// <summary>
    /// How far the horde is from losing its next member, 0..1: full when the next loss is a whole
    /// member's worth of health away, empty when it falls. A member falls once the health drops
    /// more than one member's worth below the maximum, and a kill raises both by the same amount,
    /// so this is the one number that tells the player how long the squad holds; the health itself
    /// runs far below zero in a horde that grows by its minions' bites.
    /// </summary>
    public static float NextLossMargin(float currentLife, float maximumLife) =>
        Math.Clamp((currentLife - (maximumLife - LifePerMember)) / LifePerMember, 0f, 1f);

    // "0 %" to "100 %", the health bar's number, made once: it is shown anew every second.
    private static readonly string[] PercentTexts = Enumerable.Range(0, 101).Select(p => p.ToString(CultureInfo.InvariantCulture) + " %").ToArray();

    private static string PercentText(int percent) =>
        percent is >= 0 and <= 100 ? PercentTexts[percent] : percent.ToString(CultureInfo.InvariantCulture) + " %";

    /// <summary>The health bar and its number: <see cref="NextLossMargin"/> as a fill and as "{0} %".</summary>
    private void RefreshHealth()
    {
        float margin = NextLossMargin(CurrentLife, MaximumLife);
        if (CurrentHealthPercent.Alive())
            CurrentHealthPercent!.Value = PercentText(GameMath.RoundToInt(margin * 100f));
        if (HealthBar.Alive())
            HealthBar!.FillAmount = margin;
    }

    // ---- Death, result windows, resurrection ----

    public void Death()
    {
        if (Dead)
            return;
        World.Settings.SetInt(SaveKeys.SavePlayerData, 0);
        GameSounds.Play(World, GameSound.Death, Transform.Position);
        if (animator != null)
        {
            animator.ApplyRootMotion = true;
            animator.SetTrigger("Death");
        }
        CancelInvoke(nameof(UpdateOnceInSecond));
        Dead = true;
        if (ZombieCounter.Alive())
        {
            ZombieCounter!.Value = "0";
            _shownSquad = 0;
            ZombieCounter.Transform.Parent?.GameObject.SetActive(false);
        }
        if (activeShaman.Alive())
            activeShaman!.GetComponent<ZombieShaman>()?.Death(false);
        activeShaman = null;
        var body = GetComponent<CapsuleCollider>();
        if (body != null)
            body.Enabled = false;
        Invoke(DelayDeath, 1.5f);
        if (BuildingChecker.Alive())
            BuildingChecker!.SetActive(false);
    }

    public void DelayDeath()
    {
        World.Rendering.Shake.ShakeOnce(6f, 6f, 0.1f, 1f);
        var t = Transform;
        var at = t.Position + new Vector3(0f, 0.5f, 0f);
        if (DeadSplashEffect != null)
            Instantiate(DeadSplashEffect, at, t.Rotation);
        if (DeadEffect != null)
            Instantiate(DeadEffect, at, t.Rotation);
        if (animator.Alive())
            animator!.GameObject.SetActive(false);
        World.App.Haptics.Failure();
        Invoke(ShowDeathWindow, 2f);
    }

    public void ShowDeathWindow()
    {
        OpenResultWindow();
        DeathWindow?.SetGameOver();
        ShowSecondResultObject();
    }

    public void ShowWinWindow()
    {
        OpenResultWindow();
        DeathWindow?.SetLevelWin();
        ShowSecondResultObject();
    }

    private void OpenResultWindow()
    {
        World.Clock.TimeScale = 0f;
        if (gameManager.Alive())
            gameManager!.DeathStats();
        if (DeathWindow.Alive())
            DeathWindow!.GameObject.SetActive(true);
    }

    private void ShowSecondResultObject()
    {
        if (DeathWindow2.Alive())
            DeathWindow2!.SetActive(true);
    }

    /// <summary>The result window's offer: a rewarded advert that resurrects the leader. Until adverts are wired in, the leader rises at once.</summary>
    /// <summary>Kept for scenes that bind it; the resurrection for an advert goes through the result window's <see cref="Economy.ShowADS"/>.</summary>
    public void ShowAdsForRessurect()
    {
    }

    public void Ressurect()
    {
        if (!Dead)
            return;
        World.Settings.SetInt(SaveKeys.SavePlayerData, 1);
        Dead = false;
        if (gameManager.Alive())
            gameManager!.Counters.Resurrections++;
        InvokeRepeating(UpdateOnceInSecond, 0f, UpkeepPeriod);
        var body = GetComponent<CapsuleCollider>();
        if (body != null)
            body.Enabled = true;
        if (animator.Alive())
            animator!.GameObject.SetActive(true);
        if (ZombieCounter.Alive())
            ZombieCounter!.Transform.Parent?.GameObject.SetActive(true);
        if (BuildingChecker.Alive())
            BuildingChecker!.SetActive(true);

        int count = (gameManager.Alive() ? gameManager!.DangerLevel : 0) + 4;
        var t = Transform;
        for (int i = 0; i < count; i++)
        {
            int a = Random.Inclusive(-2, 1);
            int b = Random.Inclusive(-2, 1);
            InstantiateMinion(t.Position + new Vector3(a, 0f, b), t.Rotation);
        }
        animator?.Play("Idle");
        if (DeathWindow.Alive())
            DeathWindow!.GameObject.SetActive(false);
        Pause?.PauseOff();
    }

    /// <summary>The HUD's three bonus counters: by the upkeep, and at once when a bonus joins (before the first push too).</summary>
    internal void ShowBonusCounts()
    {
        if (BonusZombieCounter.Alive())
            BonusZombieCounter!.Value = CountText(BonusCharacters.Count);
        if (BonusZombie2Counter.Alive())
            BonusZombie2Counter!.Value = CountText(BonusCharacters2.Count);
        if (BonusZombie3Counter.Alive())
            BonusZombie3Counter!.Value = CountText(BonusCharacters3.Count);
    }

    /// <summary>A count as the counters show it; the texts of the counts shown so far are kept, since the squad's size goes up and down all the time.</summary>
    private static string CountText(int count)
    {
        if (count < 0 || count >= KeptCountTexts)
            return count.ToString(CultureInfo.InvariantCulture);
        if (count >= _countTexts.Length)
            Array.Resize(ref _countTexts, Math.Min(KeptCountTexts, Math.Max(count + 1, _countTexts.Length * 2)));
        return _countTexts[count] ??= count.ToString(CultureInfo.InvariantCulture);
    }

    private const int KeptCountTexts = 1 << 16;
    private static string?[] _countTexts = new string?[256];

    /// <summary>Counts whose texts are made when the city loads: every size of squad up to the biggest hordes played (about 260 KB, once).</summary>
    public const int CountTextsAhead = 8192;

    /// <summary>Makes the counters' texts of every squad size up to <see cref="CountTextsAhead"/>, so a squad that grows or shrinks through sizes never shown before makes none in a fight.</summary>
    public static void PrepareCountTexts()
    {
        for (int count = CountTextsAhead - 1; count >= 0; count--)
            CountText(count);
    }
}
