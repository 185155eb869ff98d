using Shamble.Game.Templates;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;

namespace Shamble.Game.Tests.Templates;

internal static class CharacterWorlds
{
    /// <summary>A headless host at 50 frames a second whose characters move by the game's clips.</summary>
    public static HeadlessHost Host()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1, RethrowExceptions = true }, deltaTime: 0.02f);
        CharacterPoses.Use(host.World);
        return host;
    }
}
