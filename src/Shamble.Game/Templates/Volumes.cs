using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;

namespace Shamble.Game.Templates;

/// <summary>The collision volumes the templates give their objects.</summary>
public static class Volumes
{
    /// <summary>
    /// A body that only reports contacts (the unit moves itself, upright) and a standing capsule
    /// of <paramref name="height"/> from the feet up.
    /// </summary>
    public static CapsuleCollider StandingBody(GameObject root, float radius, float height)
    {
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.FreezeRotation = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Center = new Vector3(0f, height * 0.5f, 0f);
        return capsule;
    }

    /// <summary>
    /// The layer collision matrix: each trigger layer pairs only with the units its volumes'
    /// behaviours react to, so the physics never pairs, say, a zombie's chase volume with the
    /// rest of the horde. Every other layer pairs with everything.
    /// </summary>
    public static void PairLayers(PhysicsWorld physics)
    {
        physics.SetLayerCollisionMask(Layers.SensesTownsfolk, Layers.Mask(Layers.Enemy));
        physics.SetLayerCollisionMask(Layers.SensesBuildings, Layers.Mask(Layers.Building));
        physics.SetLayerCollisionMask(Layers.SensesBuildingsAndTownsfolk, Layers.Mask(Layers.Building, Layers.Enemy));
        physics.SetLayerCollisionMask(Layers.SensesHorde, Layers.Mask(Layers.Zombie, Layers.Player));
        physics.SetLayerCollisionMask(Layers.SensesLeader, Layers.Mask(Layers.Player));
        physics.SetLayerCollisionMask(Layers.Crowd, 0);
    }

    /// <summary>Puts <paramref name="holder"/> on <paramref name="layer"/> with a trigger ball around <paramref name="centre"/>.</summary>
    public static SphereCollider TriggerSphere(GameObject holder, float radius, Vector3 centre = default, int layer = Layers.Trigger)
    {
        holder.Layer = layer;
        var sphere = holder.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = radius;
        sphere.Center = centre;
        return sphere;
    }

    /// <summary>A solid box of <paramref name="size"/> standing on the ground under <paramref name="root"/>.</summary>
    public static BoxCollider SolidBox(GameObject root, Vector3 size)
    {
        var box = root.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        return box;
    }
}
