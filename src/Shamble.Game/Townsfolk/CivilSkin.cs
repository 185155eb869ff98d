using Shamble.Platform.Core;

namespace Shamble.Game.Townsfolk;

/// <summary>
/// One look of a townsperson. <see cref="Character"/> is the skin's mesh object; its parent is
/// the skin's model root, which holds the clips and, somewhere below, the "TorchlightPoint".
/// </summary>
public sealed record CivilSkin
{
    public GameObject? Character;
}
