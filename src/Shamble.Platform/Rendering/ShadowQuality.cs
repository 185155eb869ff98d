/*
 * Holds the shadow setting of a RenderWorld, which starts at All.
 */
namespace Shamble.Platform.Rendering;

public enum ShadowQuality
{
    None,
    All,
}
