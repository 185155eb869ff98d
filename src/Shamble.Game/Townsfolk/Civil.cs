using System.Collections;
using System.Numerics;
using Shamble.Game.CameraHud;
using Shamble.Game.City;
using Shamble.Platform.Animation;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Townsfolk;

/// <summary>
/// An unarmed townsperson: wanders the streets in straight lines, bounces off what it walks
/// into, flees for good once a zombie comes near, and dies or is converted by a bite. A builder
/// stands at its wreck repairing until it is scared away. It moves itself every frame; its body
/// only reports contacts.
/// </summary>
public sealed class Civil : Victim
{
    public const string TorchlightPointName = "TorchlightPoint";

    /// <summary>Distance below which a frame's movement counts as stuck against something.</summary>
    private const float StuckDistance = 0.05f;

    /// <summary>How far ahead a stuck townsperson looks for what stops it.</summary>
    private const float ObstacleRayLength = 1f;

    /// <summary>Height of the eyes, where the obstacle ray starts.</summary>
    private static readonly Vector3 EyeHeight = new(0f, 0.9f, 0f);

    /// <summary>Heading in world space; zero means standing.</summary>
    public Vector3 Direction;
    public Rigidbody? rigidbody;

    /// <summary>Speed factor: the townsperson covers Direction · MovementSpeed / 10 metres a second.</summary>
    public float MovementSpeed = 10f;
    public float RunSpeed = 40f;
    public bool Running;

    /// <summary>Seconds since the heading last changed; the turn stops counting at 1.</summary>
    public float runningLerp;
    /// <summary>The looks this townsperson may wear: each builds its model under the townsperson and returns the mesh object.</summary>
    public Func<GameObject, GameObject>[] Looks = [];

    /// <summary>The mesh object of the look worn; its parent is the model root, which holds the clips and the "TorchlightPoint".</summary>
    public GameObject? Character;
    public Material[] Materials = [];
    public Template? DeadEffect;
    public CharacterType Type;
    public Vector3 lastpos;

    /// <summary>For a builder, the wreck it works on.</summary>
    public GameObject? Wreck;
    public AnimationPlayer? Anim;
    public GameObject? Torchlight;
    public bool HasTorch;
    public int rndChar;

    private float _bodyRadius;

    // The waits of every throw and every death, made once: a wait is only read when it is yielded.
    private static readonly WaitForSeconds ThrowWait = new(0.35f);
    private static readonly WaitForSeconds CorpseWait = new(3f);
    private Action? _newHeading;

    public override void Awake()
    {
        GameObject? skinRoot = null;
        if (Looks.Length > 0)
        {
            rndChar = Random.Inclusive(0, Looks.Length - 1);
            var mesh = Character = Looks[rndChar](GameObject);
            skinRoot = mesh.Alive() ? mesh!.Transform.Parent?.GameObject : null;
            if (skinRoot != null)
            {
                skinRoot.SetActive(true);
                Anim = skinRoot.GetComponent<AnimationPlayer>();
            }
            if (mesh.Alive() && Materials.Length > 0)
            {
                // A model built of parts: the first part below the mesh object is the shirt.
                var renderer = mesh!.GetComponentInChildren<MeshRenderer>(includeInactive: true);
                var material = Materials[Random.Inclusive(0, Materials.Length - 1)];
                if (renderer != null)
                    renderer.Material = material;
            }
        }

        rigidbody = GetComponent<Rigidbody>();
        _bodyRadius = GetComponent<CapsuleCollider>()?.Radius + 0.01f ?? 0f;
        lastpos = Transform.Position + EyeHeight;

        if (Type == CharacterType.Builder)
        {
            if (Anim != null)
            {
                Anim["Repair"].Time = Random.Range(0f, 2f);
                Anim.CrossFade("Repair");
            }
            Direction = Vector3.Zero;
            return;
        }

        int wanderMode = Random.Inclusive(0, 2);
        if (wanderMode != 2)
        {
            int every = Random.Inclusive(3, 6);
            InvokeRepeating(_newHeading ??= RndDirection, 4f, every);
        }
        if (wanderMode == 1)
            InvertDirection();

        if (Direction != Vector3.Zero)
        {
            Anim?.Play("Walk");
            Transform.Rotation = GameMath.LookRotation(Direction);
        }
    }

    public override void Start()
    {
        if (Type == CharacterType.Builder || !Torchlight.Alive())
            return;
        if (!HasTorch)
        {
            Torchlight!.SetActive(false);
            return;
        }
        var skinRoot = ChosenSkinRoot();
        var point = skinRoot != null ? Helper.FindInChildren(skinRoot, TorchlightPointName) : null;
        if (point == null)
            return;
        Torchlight!.Transform.SetParent(point.Transform);
        Torchlight.Transform.SetPositionAndRotation(point.Transform.Position, point.Transform.Rotation);
        // The torch is thrown from the hand, so the hand is posed even where nobody sees it.
        skinRoot!.GetComponent<CharacterRig>()?.AlwaysPosed = true;
    }

    public override void Update()
    {
        if (Dead)
            return;
        float dt = Time.DeltaTime;
        var transform = Transform;

        if (Direction != Vector3.Zero)
        {
            transform.Translate(Direction * MovementSpeed / 10f * dt);
            if (runningLerp < 1f)
            {
                runningLerp += dt;
                transform.Rotation = GameMath.Slerp(transform.Rotation, GameMath.LookRotation(Direction, Vector3.UnitY), runningLerp);
            }
        }

        if (Type == CharacterType.Civil && Direction != Vector3.Zero && Vector3.Distance(lastpos, transform.Position) < StuckDistance)
        {
            if (runningLerp < 1f)
                return;
            var forward = transform.Forward;
            // The ray starts at the surface of the own body so that it never meets the body itself.
            var origin = transform.Position + EyeHeight + forward * _bodyRadius;
            if (World.Physics.Raycast(origin, forward, out var hit, ObstacleRayLength - _bodyRadius))
            {
                runningLerp = 0f;
                Direction = GameMath.Flat(Vector3.Reflect(forward, hit.Normal));
            }
        }

        lastpos = transform.Position;
        if (rigidbody.Alive())
            rigidbody!.Velocity = Vector3.Zero;
    }

    /// <summary>Starts fleeing along the current <see cref="Direction"/>, for the rest of its life.</summary>
    public void RunAway()
    {
        CancelInvoke(nameof(RndDirection));
        Running = true;
        runningLerp = 0f;
        MovementSpeed = RunSpeed;
        Anim?.CrossFade("Run");
        LeaveWreck();
    }

    public override bool Armed => false;

    public override int LifeLeft => Dead ? 0 : 1;

    /// <summary>Any hit kills a townsperson; an infecting one removes the body at once for the minion that takes its place.</summary>
    public override void GetDamage(int dmg, bool infection)
    {
        if (infection)
            World.Release(GameObject);
        else
            Death();
    }

    /// <summary>However a builder goes (converted, blown up, despawned), its crew loses it.</summary>
    public override void OnDestroy() => LeaveWreck();

    /// <summary>Kills the townsperson without conversion. The caller takes it out of the registry.</summary>
    public void Death()
    {
        if (Dead)
            return;
        Dead = true;
        GameSounds.Play(World, GameSound.Death, Transform.Position);
        Anim?.CrossFade("Death");
        Destroy(rigidbody);
        StartCoroutine(DeadRoutine());
        LeaveWreck();
    }

    /// <summary>A new wandering heading: x and z each -1, 0 or 1.</summary>
    public void RndDirection()
    {
        if (Running)
            return;
        int x = GameMath.RoundToInt(Random.Range(-1f, 1f));
        int z = GameMath.RoundToInt(Random.Range(-1f, 1f));
        Direction = new Vector3(x, 0f, z);
        Anim?.Play(x == 0 && z == 0 ? "Idle" : "Walk");
        runningLerp = 0f;
    }

    /// <summary>Turns back, but only once the last turn has finished.</summary>
    public void InvertDirection()
    {
        if (runningLerp < 1f)
            return;
        Direction = -Direction;
        runningLerp = 0f;
    }

    /// <summary>Faces the zombie and throws, stands for 0.35 s, then runs along <paramref name="dir"/>.</summary>
    public void ThrowTorch(Vector3 dir)
    {
        _throw = StartCoroutine(_throwing.Begin(dir), _throw);
    }

    // The throw runs in the same objects life after life, made with the townsperson.
    public Civil()
    {
        _throwing = new Throwing(this);
        _throw = SpareCoroutine();
    }

    private readonly Throwing _throwing;
    private Coroutine _throw;

    /// <summary>The throw written out step by step, so every life's throw runs in the same object.</summary>
    private sealed class Throwing(Civil civil) : KeptRoutine
    {
        private Vector3 _dir;

        public Throwing Begin(Vector3 dir)
        {
            _dir = dir;
            Restart();
            return this;
        }

        public override bool MoveNext()
        {
            switch (Step++)
            {
                case 0:
                    civil.Anim?.CrossFade("Throw");
                    civil.Transform.Rotation = GameMath.LookRotation(civil.Direction, Vector3.UnitY);
                    civil.MovementSpeed = 0f;
                    Current = ThrowWait;
                    return true;
                case 1:
                    Current = null;
                    civil.Direction = new Vector3(_dir.X, 0f, _dir.Z);
                    civil.RunAway();
                    return false;
                default:
                    return false;
            }
        }
    }

    private IEnumerator DeadRoutine()
    {
        yield return CorpseWait;
        if (DeadEffect != null)
            Instantiate(DeadEffect, Transform.Position + new Vector3(0f, 1.2f, 0f), Transform.Rotation);
        Destroy(GameObject, 0.5f);
        float sunk = 0f;
        while (sunk < 0.5f)
        {
            float dt = Time.DeltaTime;
            sunk += dt;
            Transform.Translate(new Vector3(0f, -dt, 0f));
            yield return null;
        }
    }

    /// <summary>
    /// For a townsperson used again: everything its last life changed goes back to how a new one
    /// starts, before its template's tuning is given again and it wakes anew.
    /// </summary>
    public void ClearLife()
    {
        Dead = false;
        rigidbody = null;
        Running = false;
        runningLerp = 0f;
        Character = null;
        lastpos = Vector3.Zero;
        Wreck = null;
        Anim = null;
        HasTorch = false;
        rndChar = 0;
        _bodyRadius = 0f;
    }

    /// <summary>The model root of the look worn, or null.</summary>
    public GameObject? SkinRoot => ChosenSkinRoot();

    private GameObject? ChosenSkinRoot() => Character.Alive() ? Character!.Transform.Parent?.GameObject : null;

    /// <summary>A builder that flees, dies or goes leaves its wreck's crew; the repair stops when nobody is left.</summary>
    private void LeaveWreck()
    {
        var wreck = Wreck.Alive() ? Wreck!.GetComponent<City.Wreck>() : null;
        Wreck = null;
        if (wreck == null)
            return;
        wreck.Builders.Remove(GameObject);
        wreck.StopRepair();
    }
}
