using Shamble.Platform.Animation;
using Shamble.Platform.Core;

namespace Shamble.Game.Horde;

/// <summary>A model that stands idle until the leader first walks, then runs for good.</summary>
public class ZombieRunAnimation : Behaviour
{
    public PlayerController? Player;
    public Animator? anim;

    public override void Update()
    {
        if (Player.Alive() && Player!.vel.Length() > 0.1f)
        {
            anim?.SetBool("Run", true);
            Destroy(this);
            return;
        }
        anim?.SetBool("Run", false);
    }
}
