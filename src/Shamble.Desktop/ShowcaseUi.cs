using Shamble.Platform.Core;

namespace Shamble.Desktop;

/// <summary>The showcase's labels, button and fill bar.</summary>
internal static class ShowcaseUi
{
    public static void Build(World world)
    {
    }
}
