using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Physics;

namespace Shamble.Game.Townsfolk;

/// <summary>
/// A shot's visible tracer: flies straight along the direction the shooter gave it and
/// vanishes at the first thing in its way, or after a second. It harms nothing.
/// </summary>
public sealed class Bullet : Behaviour
{
    public int layerMask = Layers.All;

    /// <summary>Metres per second.</summary>
    public float MovementSpeed = 60f;

    /// <summary>First the flight direction given by the shooter, then the position at the end of the last physics step.</summary>
    public Vector3 pos;
    public GameObject? tr;

    public override void Start()
    {
        if (pos != Vector3.Zero)
            Transform.Rotation = GameMath.LookRotation(pos, Vector3.UnitY);
        Destroy(GameObject, 1f);
        tr = GameObject;
        pos = Transform.Position;
    }

    public override void FixedUpdate()
    {
        var transform = Transform;
        var forward = transform.Forward;
        if (World.Physics.Linecast(pos, transform.Position + forward, out _))
        {
            Destroy(GameObject);
            return;
        }
        transform.Translate(forward * MovementSpeed * Time.DeltaTime);
        pos = transform.Position;
    }
}
