using System.Numerics;
using Shamble.Game.City;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;

namespace Shamble.Game.Horde;

/// <summary>Where a bite's hit spark and blood pool appear, for the leader's and the minions' bites alike.</summary>
public static class BiteEffects
{
    /// <summary>Blood pools lie at a fixed world heading.</summary>
    public static readonly Quaternion BloodRotation = GameMath.Yaw(-90f);

    /// <summary>The hit spark: a body's height above the victim, pulled 0.2 m back towards the attacker, turned as the victim.</summary>
    public static void Hit(World world, Template? hitEffect, Vector3 attacker, Transform victim)
    {
        GameSounds.Play(world, GameSound.Bite, victim.Position);
        if (hitEffect == null)
            return;
        var up = new Vector3(0f, 1f, 0f);
        var v = GameMath.Normalize(victim.Position - attacker + up);
        world.Instantiate(hitEffect, victim.Position + up - v * 0.2f, victim.Rotation);
    }

    /// <summary>The blood pool: <paramref name="height"/> above the victim's feet, 0.8 m beyond it away from the attacker.</summary>
    public static void Blood(World world, Template? bloodEffect, Vector3 attacker, Transform victim, float height)
    {
        if (bloodEffect == null)
            return;
        var away = victim.Position - attacker;
        var u = GameMath.Normalize(new Vector3(away.X, 0f, away.Z));
        world.Instantiate(bloodEffect, victim.Position + new Vector3(0f, height, 0f) + u * 0.8f, BloodRotation);
    }
}
