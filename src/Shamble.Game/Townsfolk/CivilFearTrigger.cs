using System.Numerics;
using Shamble.Game.Horde;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Physics;

namespace Shamble.Game.Townsfolk;

/// <summary>
/// The volume around a townsperson that notices zombies. It sits on a child of the
/// townsperson's object. The first zombie or leader to enter scares the townsperson for good;
/// a zombie with nothing to chase is sent after it.
/// </summary>
public sealed class CivilFearTrigger : Behaviour
{
    /// <summary>Set at the first scare and never cleared.</summary>
    public bool running;

    /// <summary>The trigger acts only when this is set.</summary>
    public bool Civil = true;

    private Civil? _civil;

    private Civil? Townsperson => _civil ??= Transform.Parent?.GameObject.GetComponent<Civil>();

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player") || other.CompareTag("Minions"))
            RunAway(other);
        var zombie = other.GetComponent<ZombieAI>();
        if (zombie == null)
            return;
        RunAway(other);
        var body = Transform.Parent?.GameObject.GetComponent<Collider>();
        if (!zombie.SelectedEnemy.Alive() && body != null)
            zombie.Chasing(body);
    }

    /// <summary>Scares the townsperson away from <paramref name="col"/>; a torch bearer throws first.</summary>
    public void RunAway(Collider col)
    {
        if (running || !Civil)
            return;
        var civil = Townsperson;
        // A corpse does not get up and run: its death clip and its sinking stay as they are.
        if (civil == null || civil.Dead)
            return;
        running = true;
        var here = Transform.Position;
        var there = col.Transform.Position;
        var away = GameMath.Flat(GameMath.Normalize(here - there));
        if (!civil.HasTorch)
        {
            civil.Direction = away;
            civil.RunAway();
            return;
        }
        civil.Direction = GameMath.Flat(GameMath.Normalize(there - here));
        ThrowTorchAt(civil, there);
        civil.ThrowTorch(GameMath.Normalize(here - there));
    }

    /// <summary>The torch leaves the hand for where the zombie stands.</summary>
    private static void ThrowTorchAt(Civil civil, Vector3 target)
    {
        var torch = civil.Torchlight.Alive() ? civil.Torchlight!.GetComponent<Torchlight>() : null;
        torch?.ThrowTorch(target);
    }
}
