using Shamble.Platform.Core;

namespace Shamble.Game.Horde;

/// <summary>
/// Keeps an object on its owner's position and removes it with its owner. A squad zombie's chase
/// volume rides beside it this way instead of on its body, so that the squad's chase volumes,
/// belonging to no body, do not report one another: in a dense horde those pairs would cost the
/// physics step more than everything else together.
/// </summary>
public sealed class RideAlong : Behaviour
{
    public Transform? Owner;

    public override void Update()
    {
        if (!Owner.Alive())
        {
            Destroy(GameObject);
            return;
        }
        Transform.Position = Owner!.Position;
    }
}
