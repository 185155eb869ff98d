using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;

namespace Shamble.Game.Scenes;

/// <summary>
/// The horde behind the main menu: its children (the leader first) shamble down the road towards
/// the camera in a loose wedge, and those that pass it come round again from the far end.
/// </summary>
public sealed class MenuHorde : Behaviour
{
    public const int Walkers = 13;

    /// <summary>Metres per second along the road.</summary>
    public float Speed = 1.1f;

    /// <summary>Where the horde comes into view, and where it leaves it (z, metres).</summary>
    public float Far = 30f;
    public float Near = -9f;

    private float _travelled;

    public override void Start() => Place();

    public override void Update()
    {
        _travelled += Speed * World.Clock.DeltaTime;
        Place();
    }

    private void Place()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            // Rows of the wedge fall back behind the leader and spread across the road.
            int row = (i + 1) / 2;
            float side = i == 0 ? 0f : (i % 2 == 0 ? 1f : -1f) * (0.5f + 0.4f * row);
            float z = Wrap(8f - _travelled + 1.3f * row + 0.25f * MathF.Sin(i * 1.7f));
            float x = side + 0.2f * MathF.Sin(World.Clock.TimeF * 0.8f + i);
            var child = t.GetChild(i);
            child.Position = new Vector3(x, 0f, z);
            child.Rotation = GameMath.Yaw(180f + 8f * MathF.Sin(World.Clock.TimeF * 0.6f + i * 0.9f));
        }
    }

    private float Wrap(float z)
    {
        float length = Far - Near;
        float shifted = ((z - Near) % length + length) % length;
        return Near + shifted;
    }
}
