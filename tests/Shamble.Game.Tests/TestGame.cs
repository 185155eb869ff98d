using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;

namespace Shamble.Game.Tests;

/// <summary>
/// A game started the way the desktop starts one, in a headless host: a fresh session, the
/// profile's stored values written before anything reads them, the game's set-up and a scene.
/// </summary>
internal static class TestGame
{
    /// <param name="scene">The scene built right away (<see cref="CityScene.BuildIndex"/> or <see cref="MenuScene.BuildIndex"/>).</param>
    /// <param name="options">The launch options; a plain launch when null.</param>
    /// <param name="stored">Writes the profile's stored values before the game is set up.</param>
    /// <param name="steps">Frames stepped after the scene is built.</param>
    public static HeadlessHost Start(int scene, PlayOptions? options = null, Action<World>? stored = null, ulong seed = 1, int steps = 0)
    {
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { Seed = seed, RethrowExceptions = true });
        stored?.Invoke(host.World);
        GameSetup.Register(host.World, options ?? new PlayOptions());
        host.World.Scenes.LoadSceneNow(scene);
        host.Step(steps);
        return host;
    }
}
