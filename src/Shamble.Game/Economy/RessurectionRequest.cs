using Shamble.Game.Horde;
using Shamble.Platform.Core;

namespace Shamble.Game.Economy;

/// <summary>Switching this object on brings a dead leader back once; it then switches itself off.</summary>
public sealed class RessurectionRequest : Behaviour
{
    public PlayerController? controller;

    public override void OnEnable()
    {
        if (controller.Alive())
            controller!.Ressurect();
        GameObject.SetActive(false);
    }
}
