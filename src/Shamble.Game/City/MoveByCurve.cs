using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Game.City;

/// <summary>
/// Carries its object along a looping path at <see cref="Speed"/> (negative runs backwards),
/// starting <see cref="Offset"/> metres along it, facing the way the path runs. Several objects on
/// one path keep their spacing through their offsets.
/// </summary>
public sealed class MoveByCurve : Behaviour
{
    public SplinePath? pathCreator;
    public float Speed;
    public float Offset;
    private float distanceTravelled;

    public float DistanceTravelled => distanceTravelled;

    public override void Start()
    {
        distanceTravelled += Offset;
        Place();
    }

    public override void Update()
    {
        distanceTravelled += Speed * World.Clock.DeltaTime;
        Place();
    }

    private void Place()
    {
        if (!pathCreator.Alive())
            return;
        Transform.SetPositionAndRotation(pathCreator!.GetPoint(distanceTravelled), pathCreator.GetRotation(distanceTravelled));
    }
}
