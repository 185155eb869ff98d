using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;

namespace Shamble.Game.Horde;

/// <summary>
/// A dead zombie's burst of loose body parts. The first part with a body flies with the whole
/// spread of <see cref="Direction"/>; each throw leaves a small spread of 0 or -1 per axis for the
/// parts after it, so the rest mostly tumble where they are.
/// </summary>
public sealed class ZombieDead : Behaviour
{
    /// <summary>Torque about each part's own x axis that sets it tumbling.</summary>
    public const float Tumble = 155f;

    public Vector3 Direction;
    public float Force;

    public override void Start()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var part = t.GetChild(i);
            Direction = new Vector3(
                Random.Range(-Direction.X, Direction.X),
                Random.Range(0f, Direction.Y),
                Random.Range(-Direction.Z, Direction.Z));
            var body = part.GameObject.GetComponent<Rigidbody>();
            if (body == null)
                continue;
            body.AddForce(Direction * Force, ForceMode.Impulse);
            Direction = new Vector3(Random.Inclusive(-1, 0), Random.Inclusive(-1, 0), Random.Inclusive(-1, 0));
            body.AddRelativeTorque(new Vector3(Tumble, 0f, 0f), ForceMode.Force);
        }
    }
}
