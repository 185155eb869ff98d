using System.Numerics;
using Shamble.Platform.Animation;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;

namespace Shamble.Game.Horde;

/// <summary>
/// A bought shaman. It walks in a line of its own behind the leader and, with its ability, raises
/// new minions. Only what the leader and the defenders use of it is here so far: its place in the
/// line and its death, which leaves it in the leader's list until its object is gone.
/// </summary>
public class ZombieShaman : Behaviour
{
    public float MoveSpeed;
    public GameObject? Player;
    public Vector3 offset;
    public AnimationPlayer? Anim;
    public Rigidbody? rigidbody;
    public Template? DeadEffect;
    public Template? BloodSplashEffect;
    public SkinnedModel? Skin;
    public GameObject? RiseEffect;
    public bool Dead;
    public int NumberInSquad;
    public Template? sfxDead;
    public Vector3 rndOffset;
    public Vector3 lookPos;

    public void Death(bool OptimizeDeath)
    {
        if (Dead)
            return;
        Dead = true;
        Tag = GameObject.Untagged;
        Destroy(GameObject, 0.5f);
    }
}
