using Shamble.Platform.Core;

namespace Shamble.Game.Tutorials;

/// <summary>The shop hint; it arrives with the tutorials.</summary>
public sealed class ShopTutorial : Behaviour
{
}
