using Shamble.Platform.Core;

namespace Shamble.Game.Tutorials;

/// <summary>The shop hint. Its windows arrive with the tutorials; the shop already tells it when the player has used the shop.</summary>
public sealed class ShopTutorial : Behaviour
{
    /// <summary>The player has used the shop: the hint closes for good.</summary>
    public void ShopTutorialDeactive(bool active)
    {
        if (!active)
            World.Settings.SetInt("ShopTutorial", 1);
    }
}
