namespace Shamble.Platform.Particles;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the emitter's position, within the spread cone around its direction.</summary>
    Point,

    /// <summary>From a random point in a sphere of the emitter's radius, flying outwards.</summary>
    Sphere,

    /// <summary>From a disc of the emitter's radius, within the spread cone around its direction.</summary>
    Cone,
}
