using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;

namespace Shamble.Game.City;

/// <summary>
/// Sends a bird across the sky every ten seconds of game time, the first at once: it starts on a
/// circle of <see cref="InnerRadius"/> round the spawner at the world height <see cref="Height"/>
/// and heads level through the circle's centre.
/// </summary>
public sealed class BirdSpawner : Behaviour
{
    public const float Every = 10f;

    public Template? birdTr;
    public float InnerRadius;

    /// <summary>The world height the birds fly at (not relative to the spawner).</summary>
    public float Height = 12f;

    public override void Start() => InvokeRepeating(UpdateOnceInTenSecond, 0f, Every);

    public void UpdateOnceInTenSecond()
    {
        if (birdTr == null)
            return;
        // The whole number is used as an angle in radians, as it stands.
        int k = World.Rendering.Random.Inclusive(0, 359);
        var centre = Transform.Position;
        var at = new Vector3(centre.X + InnerRadius * MathF.Cos(k), Height, centre.Z + InnerRadius * MathF.Sin(k));
        var bird = World.Instantiate(birdTr, at, Quaternion.Identity);
        bird.Transform.LookAt(new Vector3(centre.X, Height, centre.Z));
        GameSounds.Play(World, GameSound.Birds, at);
    }
}

/// <summary>A bird: flies straight along its forward at <see cref="Speed"/> and is gone after 15 s (kept to fly again as the next bird).</summary>
public sealed class Bird : Behaviour
{
    public const float Lifetime = 15f;

    public float Speed;

    public override void Start() => World.Release(GameObject, Lifetime);

    public override void Update() => Transform.Translate(Transform.Forward * (Speed * World.Clock.DeltaTime));
}
