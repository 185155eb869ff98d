using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Session;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Animation;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Horde;

/// <summary>
/// One zombie of the squad, an ordinary minion or a bought bonus zombie. It rises, then follows
/// the leader to its formation slot; it chases and bites what its chase volume or a
/// townsperson's fear volume brings it; the bite resolves 0.3 s later and, for a zombie that
/// infects, turns the victim into a new minion; during a siege it walks to the building and hits
/// it. It dies by bullets, explosions, trains or the horde's decay, or burns after a torch blast.
/// </summary>
public class ZombieAI : Behaviour
{
    /// <summary>How close a victim must be to be bitten.</summary>
    public const float BiteReach = 1f;

    /// <summary>Seconds from the bite's start to its resolution.</summary>
    public const float BiteResolveDelay = 0.3f;

    // The waits of every bite and burn, made once: a wait is only read when it is yielded.
    private static readonly WaitForSeconds BiteResolveWait = new(BiteResolveDelay);
    private static readonly WaitForSeconds BackToRunWait = new(0.5f);
    private static readonly WaitForSeconds BurntFallWait = new(0.6f);
    private static readonly WaitForSeconds BurntLieWait = new(1f);

    public GameObject? Player;
    public Vector3 PositionInSquad;
    public float MoveSpeed = 5.6f;
    public Vector3 rndOffset;
    public Vector2 agonizingLength = new(0.8f, 1.6f);
    public AnimationPlayer? Anim;
    public GameObject? SelectedEnemy;
    public bool Chase;
    public bool Dead;
    public Template? DeadEffect;
    public Template? HitEffect;
    public Template? BloodSplashEffect;
    public Template? SlowBloodSplashEffect;
    public GameManager? gameManager;
    public bool freezeMovement = true;
    public Material[] rndMaterial = [];
    public int Damage;
    public float AttackSpeed;
    public float _attackSpeed;
    public GameObject? TargetBuilding;
    public GameObject? BuildChecker;
    public bool FocusBuilding;
    public bool CanInfection;
    public GameObject? OnFire;
    public Material? FireDeathMat;
    public SkinnedModel? Skin;
    public Rigidbody? rigidbody;
    public Template? sfxDead;
    public bool BonusZombie;
    public Vector3 Direction;

    /// <summary>The chase volume, switched on only while a townsperson or defender is near enough to enter it soon.</summary>
    public Collider? ChaseVolume;

    /// <summary>The clip of the rise: lying in agony for a victim that turns, clawing out of the ground for one the shaman raises.</summary>
    public string RiseClip { get; set; } = "Agonizing";

    /// <summary>How far beyond the chase volume's reach a townsperson or defender switches it on.</summary>
    public const float ChaseWakeMargin = 4f;

    // The leader's controller, looked up once per leader object.
    private GameObject? _leaderObject;
    private PlayerController? _leader;

    /// <summary>The leader this zombie follows, or null when it has none.</summary>
    public PlayerController? Leader
    {
        get
        {
            if (!ReferenceEquals(_leaderObject, Player))
            {
                _leaderObject = Player;
                _leader = Player.Alive() ? Player!.GetComponent<PlayerController>() : null;
            }
            return _leader.Alive() ? _leader : null;
        }
    }

    public override void Awake()
    {
        // What the minion runs through life after life, made with it, so that even its first
        // bite, burn or fall in the thick of a fight makes no garbage.
        _newHeading ??= RndDirection;
        _bites ??= [new BiteSteps(this)];
        _burning ??= new Burning(this);
        _burn ??= SpareCoroutine();
        _falling ??= new HordeDeath.Falling();
        _fall ??= SpareCoroutine();
    }

    public override void Start()
    {
        _clock = Time;
        Anim?.Play(RiseClip);
        if (Skin != null && rndMaterial.Length > 0)
            Skin.Material = rndMaterial[Random.Inclusive(0, Math.Max(0, rndMaterial.Length - 2))];
        _rising ??= new Rising(this);
        _rise = StartCoroutine(_rising.Begin(), _rise);
        // The scene's one session manager; the leader already knows it, which spares a search of the scene per new minion.
        var leaderSession = Leader?.gameManager;
        gameManager = leaderSession.Alive() ? leaderSession : World.FindObjectOfType<GameManager>();
        PositionInSquad = Transform.Position;
        rndOffset = new Vector3(Random.Range(0f, 0.5f), 0f, Random.Range(0f, 0.5f));
        freezeMovement = true;
        if (BuildChecker.Alive())
            BuildChecker!.SetActive(false);
        Damage += 2 * World.Settings.GetInt(SaveKeys.PlayerLevel, 0);
        _attackSpeed = AttackSpeed;
        if (Anim != null)
        {
            Anim["Run"].Speed = 1.5f;
            Anim["Attack"].Speed = 1.5f;
            Anim["AttackInRun"].Speed = 1.5f;
        }
        rigidbody = GetComponent<Rigidbody>();
    }

    private Rising? _rising;
    private Coroutine? _rise;

    // The world's clock, kept here: reaching it through the zombie's object every frame would wait
    // on a line of memory the rest of the update never reads.
    private Clock? _clock;

    /// <summary>The rise: lie in agony for a random while, then get up and run. One object for every life of the minion.</summary>
    private sealed class Rising(ZombieAI zombie) : KeptRoutine
    {
        private readonly WaitForSeconds _agony = new(0f);

        public Rising Begin()
        {
            Restart();
            return this;
        }

        public override bool MoveNext()
        {
            switch (Step++)
            {
                case 0:
                    _agony.Seconds = zombie.Random.Range(zombie.agonizingLength.X, zombie.agonizingLength.Y);
                    Current = _agony;
                    return true;
                case 1:
                    Current = null;
                    var body = zombie.GetComponent<CapsuleCollider>();
                    if (body != null)
                        body.Enabled = true;
                    zombie.Anim?.CrossFade("Run");
                    zombie.freezeMovement = false;
                    return false;
                default:
                    return false;
            }
        }
    }

    // A zombie's fields span several lines, and its update reads some on every one of them.
    public override void PrefetchStep() => CachePrefetch.Fields(ref Player, ref Direction.Z);

    public override void Update()
    {
        // A horde's zombies and their players lie all over memory: ask for what this frame reads
        // at once, so the loads overlap instead of waiting in turn as the update reaches them.
        if (Anim != null)
            CachePrefetch.Object(Anim);
        if (rigidbody != null)
            rigidbody.Velocity = Vector3.Zero;
        if (Dead)
            return;
        var clock = _clock ??= Time;
        float dt = clock.DeltaTime;
        // Switching the chase volume moves nothing, so the zombie's place read here holds until it steps.
        var t = Transform;
        var position = t.Position;
        GateChaseVolume(position, clock.FrameCount);

        if (TargetBuilding.Alive())
        {
            UpdateSiege(t, position, dt);
            return;
        }
        if (Chase)
        {
            UpdateChase(t, position, dt);
            return;
        }
        UpdateFollow(t, position, dt);
    }

    private void UpdateSiege(Transform t, Vector3 position, float dt)
    {
        var building = TargetBuilding!.Transform;
        var spot = building.Position - building.Forward * 3f - building.Forward * rndOffset.X + rndOffset * 6f;
        TurnTowards(t, position, spot, dt);
        if (FocusBuilding)
        {
            if (_attackSpeed < AttackSpeed)
            {
                _attackSpeed += dt;
            }
            else
            {
                Anim?.CrossFade("Attack");
                HitBuilding(TargetBuilding, Damage);
                _attackSpeed = 0f;
            }
            return;
        }
        t.Position = Step(position, spot, MoveSpeed, dt);
    }

    private void UpdateChase(Transform t, Vector3 position, float dt)
    {
        if (_attackSpeed < AttackSpeed)
            _attackSpeed += dt;
        if (!SelectedEnemy.Alive())
        {
            SelectedEnemy = null;
            Chase = false;
            return;
        }
        var enemy = SelectedEnemy!.Transform.Position;
        TurnTowards(t, position, enemy, dt);
        if (freezeMovement || Vector3.Distance(position, enemy) <= BiteReach)
        {
            if (_attackSpeed >= AttackSpeed)
                Attack();
            return;
        }
        t.Position = Step(position, enemy, MoveSpeed, dt);
    }

    private void UpdateFollow(Transform t, Vector3 position, float dt)
    {
        if (freezeMovement)
            return;
        var leader = Player.Alive() ? Player!.Transform.Position : Vector3.Zero;
        var target = leader + PositionInSquad + rndOffset;
        // Turning leaves the place as it is.
        TurnTowards(t, position, target, dt);
        bool running = GameMath.FlatDistance(position, target) > 0.1f;
        if (running)
            t.Position = Step(position, target, MoveSpeed, dt);
        if (Anim == null)
            return;
        if (!ReferenceEquals(_followClipsOf, Anim))
        {
            // The player keeps a clip for its whole life, so the follow looks its clips up once.
            _followClipsOf = Anim;
            _runClip = Anim["Run"];
            _idleClip = Anim["Idle"];
            _attackInRunClip = Anim["AttackInRun"];
        }
        if (!Anim.IsPlaying(running ? _runClip! : _idleClip!) && !Anim.IsPlaying(_attackInRunClip!))
            Anim.CrossFade(running ? "Run" : "Idle");
    }

    // The follow's clips of the player they were looked up in.
    private AnimationPlayer? _followClipsOf;
    private AnimationClipState? _runClip;
    private AnimationClipState? _idleClip;
    private AnimationClipState? _attackInRunClip;

    /// <summary>
    /// A dense horde's chase volumes would cost the physics step more than everything else
    /// together; a volume with nobody to chase nearby can see nothing, so it is switched off. One
    /// switched on around someone already inside reports them at the next physics step, as if
    /// they had just entered.
    /// </summary>
    private void GateChaseVolume(Vector3 position, long frame)
    {
        if (ChaseVolume == null)
            return;
        // Only this gate switches the volume, so its state and reach are read once per volume:
        // a switched-off volume is one the physics no longer touches, and reading it each frame
        // would cost more than the question itself.
        if (!ReferenceEquals(_gatedVolume, ChaseVolume))
        {
            _gatedVolume = ChaseVolume;
            _chaseOn = ChaseVolume.Enabled;
            _chaseReach = (ChaseVolume is SphereCollider sphere ? sphere.Radius : 0f) + ChaseWakeMargin;
        }
        bool wanted = AnyoneToChaseNear(position, frame);
        if (_chaseOn != wanted)
        {
            ChaseVolume.Enabled = wanted;
            _chaseOn = wanted;
        }
    }

    // The chase volume as the gate last left it; read again when the zombie is switched back on.
    private Collider? _gatedVolume;
    private bool _chaseOn;
    private float _chaseReach;

    public override void OnEnable() => _gatedVolume = null;

    private bool AnyoneToChaseNear(Vector3 position, long frame)
    {
        if (gameManager == null)
            return true;
        return gameManager.UnitsNear.AnyWithin(gameManager.Units, position, _chaseReach, frame);
    }

    /// <summary>Turns <paramref name="t"/>, standing at <paramref name="position"/>, towards the horizontal direction of <paramref name="target"/>, 7 per second.</summary>
    private static void TurnTowards(Transform t, Vector3 position, Vector3 target, float dt)
    {
        var h = target - position;
        h.Y = 0f;
        if (GameMath.Approximately(h, Vector3.Zero))
            return;
        t.Rotation = GameMath.Slerp(t.Rotation, GameMath.LookRotation(h), 7f * dt);
    }

    /// <summary>
    /// The step rule: full speed while more than a metre away, slowing in proportion inside it,
    /// never past the target.
    /// </summary>
    public static Vector3 Step(Vector3 position, Vector3 target, float speed, float dt)
    {
        var eased = GameMath.Lerp(position, target, speed * dt);
        return GameMath.MoveTowards(position, eased, speed * dt);
    }

    // ---- Chase and bite ----

    /// <summary>Starts chasing the object of <paramref name="other"/> if it is a living townsperson or defender.</summary>
    public void Chasing(Collider other)
    {
        if (!other.Alive())
            return;
        var victim = Conversion.VictimOf(other.GameObject);
        if (victim == null || victim.Dead)
            return;
        Chase = true;
        SelectedEnemy = victim.GameObject;
    }

    /// <summary>Bites the chased victim when it is within reach: a corpse is converted at once, a living victim after 0.3 s.</summary>
    public void Attack()
    {
        if (!SelectedEnemy.Alive())
            return;
        var target = SelectedEnemy!;
        if (Vector3.Distance(Transform.Position, target.Transform.Position) > BiteReach)
            return;

        var victim = target.GetComponent<Victim>();
        if (victim != null && victim.Dead)
        {
            Conversion.InfectCorpse(this, victim);
            SelectedEnemy = null;
            return;
        }

        if (_attackSpeed < AttackSpeed)
            return;
        Anim?.CrossFade("Attack");
        FreeBite().Start();
        _attackSpeed = 0f;
    }

    // Every bite this zombie has had running at once; a bite while the last one still runs gets
    // steps of its own, and each is used again once it has run out.
    private List<BiteSteps>? _bites;

    private BiteSteps FreeBite()
    {
        _bites ??= [];
        foreach (var bite in _bites)
            if (!bite.Running)
                return bite;
        var steps = new BiteSteps(this);
        _bites.Add(steps);
        return steps;
    }

    /// <summary>
    /// A bite's two sequences written out step by step, so one zombie's bites all run in the same
    /// objects: the resolution 0.3 s after the bite (rewards, effects, and a conversion or a
    /// plain kill of the victim as it was bitten), and the run clip again after it.
    /// </summary>
    private sealed class BiteSteps(ZombieAI zombie)
    {
        private readonly Resolve _resolve = new(zombie);
        private readonly Rerun _rerun = new(zombie);
        private Coroutine _resolution = zombie.SpareCoroutine();
        private Coroutine _backToRun = zombie.SpareCoroutine();

        public bool Running => !_resolution.IsDone || !_backToRun.IsDone;

        public void Start()
        {
            _resolution = zombie.StartCoroutine(_resolve.Begin(), _resolution);
            _backToRun = zombie.StartCoroutine(_rerun.Begin(), _backToRun);
        }

        /// <summary>A routine run by hand: <see cref="Take"/> gets steps 0, 1, ... and says whether it goes on.</summary>
        private abstract class Steps : KeptRoutine
        {
            public Steps Begin()
            {
                Restart();
                return this;
            }

            public override bool MoveNext() => Take(Step++);

            protected abstract bool Take(int step);
        }

        private sealed class Resolve(ZombieAI zombie) : Steps
        {
            // The victim as it was bitten: one gone and back as another townsperson meanwhile is not hit.
            private LifeRef _target;

            protected override bool Take(int step)
            {
                switch (step)
                {
                    case 0:
                        zombie.freezeMovement = true;
                        _target = zombie.SelectedEnemy;
                        zombie.SelectedEnemy = null;
                        Current = BiteResolveWait;
                        return true;
                    case 1:
                        zombie.freezeMovement = false;
                        var victim = Conversion.VictimOf(_target.Object);
                        _target = null;
                        Current = null;
                        if (victim != null)
                            Conversion.MinionBite(zombie, victim);
                        return false;
                    default:
                        return false;
                }
            }
        }

        private sealed class Rerun(ZombieAI zombie) : Steps
        {
            protected override bool Take(int step)
            {
                switch (step)
                {
                    case 0:
                        Current = BackToRunWait;
                        return true;
                    case 1:
                        Current = null;
                        zombie.Anim?.CrossFade("Run");
                        return false;
                    default:
                        return false;
                }
            }
        }
    }

    // ---- Siege ----

    public void AgrToBuild(GameObject? SelectedBuilding)
    {
        if (BuildChecker.Alive())
            BuildChecker!.SetActive(true);
        TargetBuilding = SelectedBuilding;
    }

    public void DisableAgrBuild()
    {
        if (BuildChecker.Alive())
            BuildChecker!.SetActive(false);
        FocusBuilding = false;
        TargetBuilding = null;
        Anim?.CrossFade("Run");
    }

    private static void HitBuilding(GameObject? building, int damage)
    {
        if (building.Alive())
            building!.GetComponent<Building>()?.GetDamage(damage);
    }

    // ---- Deaths ----

    public void Death(bool OptimizeDeath)
    {
        // A body that is switched off or gone does not die again.
        if (Dead || !GameObject.ActiveInHierarchy)
            return;
        Tag = GameObject.Untagged;
        Dead = true;
        LeaveSquad();
        _falling ??= new HordeDeath.Falling();
        _fall = StartCoroutine(_falling.Begin(this, Skin, OptimizeDeath, DeadEffect, sfxDead, BloodSplashEffect), _fall);
    }

    private HordeDeath.Falling? _falling;
    private Coroutine? _fall;
    private Action? _newHeading;

    public void OnFireDeath()
    {
        if (Dead)
            return;
        GameSounds.Play(World, GameSound.Fire, Transform.Position);
        _burning ??= new Burning(this);
        _burn = StartCoroutine(_burning.Begin(), _burn);
    }

    private Burning? _burning;
    private Coroutine? _burn;

    /// <summary>
    /// The burning death written out step by step, so a minion that burns life after life runs
    /// every burn in the same object: it runs about in panic for 1 to 2.3 s, a new heading every
    /// second, chars and falls, leaves a burnt pool, lies a second and sinks for a second.
    /// </summary>
    private sealed class Burning(ZombieAI zombie) : KeptRoutine
    {
        private float _burnTime;
        private float _elapsed;

        public Burning Begin()
        {
            Restart();
            return this;
        }

        public override bool MoveNext()
        {
            var t = zombie.Transform;
            switch (Step)
            {
                case 0:
                    zombie.LeaveSquad();
                    zombie.Tag = GameObject.Untagged;
                    zombie.Dead = true;
                    if (zombie.OnFire.Alive())
                        zombie.OnFire!.SetActive(true);
                    zombie.Anim?.CrossFade("Run");
                    zombie.RndDirection();
                    zombie.InvokeRepeating(zombie._newHeading ??= zombie.RndDirection, 1f, 1f);
                    _burnTime = zombie.Random.Range(1f, 2.3f);
                    _elapsed = 0f;
                    Step = 1;
                    goto case 1;
                case 1:
                    if (_elapsed < _burnTime)
                    {
                        float dt = zombie.Time.DeltaTime;
                        t.Rotation = GameMath.Slerp(t.Rotation, GameMath.LookRotation(zombie.Direction, Vector3.UnitY), 3f * dt);
                        t.Translate(zombie.Direction * (zombie.MoveSpeed * 0.5f) * dt);
                        _elapsed += dt;
                        Current = null;
                        return true;
                    }
                    if (zombie.Skin != null)
                        zombie.Skin.SetWhole(zombie.FireDeathMat);
                    zombie.CancelInvoke(zombie._newHeading!);
                    zombie.Anim?.Play("Dead");
                    zombie.StopFlames();
                    Current = BurntFallWait;
                    Step = 2;
                    return true;
                case 2:
                    if (zombie.SlowBloodSplashEffect != null)
                        zombie.Instantiate(zombie.SlowBloodSplashEffect, t.Position + new Vector3(0f, 0.07f, 0f) + t.Forward * 0.8f, GameMath.Yaw(-90f));
                    Current = BurntLieWait;
                    _elapsed = 0f;
                    Step = 3;
                    return true;
                case 3:
                    if (_elapsed < 1f)
                    {
                        float dt = zombie.Time.DeltaTime;
                        t.Translate(new Vector3(0f, -dt, 0f));
                        _elapsed += dt;
                        Current = null;
                        return true;
                    }
                    Current = null;
                    Step = 4;
                    zombie.World.Release(zombie.GameObject);
                    return false;
                default:
                    return false;
            }
        }
    }

    private void StopFlames()
    {
        if (!OnFire.Alive())
            return;
        var own = OnFire!.GetComponent<Shamble.Platform.Particles.ParticleEmitter>();
        if (own != null)
            own.EmissionEnabled = false;
        if (OnFire.Transform.ChildCount > 0)
        {
            var child = OnFire.Transform.GetChild(0).GameObject.GetComponent<Shamble.Platform.Particles.ParticleEmitter>();
            if (child != null)
                child.EmissionEnabled = false;
        }
    }

    /// <summary>A new panic heading; the range leans towards +x and +z.</summary>
    private void RndDirection()
    {
        do
            Direction = new Vector3(Random.Range(-1f, 1.2f), 0f, Random.Range(-1f, 1.2f));
        while (GameMath.Approximately(Direction, Vector3.Zero));
    }

    /// <summary>
    /// For a minion used again after its death: everything its last life changed goes back to
    /// how a new zombie starts, before its template's tuning is given again and it rises anew.
    /// </summary>
    public void ClearLife()
    {
        Player = null;
        PositionInSquad = Vector3.Zero;
        rndOffset = Vector3.Zero;
        SelectedEnemy = null;
        Chase = false;
        Dead = false;
        gameManager = null;
        freezeMovement = true;
        _attackSpeed = 0f;
        TargetBuilding = null;
        FocusBuilding = false;
        rigidbody = null;
        Direction = Vector3.Zero;
        RiseClip = "Agonizing";
    }

    /// <summary>Leaves the leader's minion and bonus lists at once, so the squad's counts drop with the death.</summary>
    private void LeaveSquad()
    {
        var leader = Leader;
        if (leader == null)
            return;
        leader.Minions.Remove(this);
        leader.AllBonusCharacters.Remove(this);
    }
}
