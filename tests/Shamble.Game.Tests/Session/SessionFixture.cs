using Shamble.Game.Economy;
using Shamble.Game.Horde;
using Shamble.Game.Localisation;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.UI;
using Shamble.Platform.Hosting;

namespace Shamble.Game.Tests.Session;

/// <summary>
/// A small city for the session manager: a buildings group with a given number of buildings,
/// the HUD labels it writes, and a localisation table. Clears the static game state it touches.
/// </summary>
internal sealed class SessionFixture
{
    public SessionFixture(int buildings = 4, Action<World>? beforeStart = null)
    {
        GameSession.Reset();
        Host = new HeadlessHost(new WorldOptions { Seed = 1, RethrowExceptions = true }, deltaTime: 0.02f);
        var localisation = new GameObject(World, "Localisation").AddComponent<LocalizationManager>();
        localisation.libEN = """{"items":[{"key":"Destroyed_buildings","value":"Destroyed: "},{"key":"Stats1","value":"Kills: "},{"key":"Stats2","value":"Time: "},{"key":"Stats3","value":"Badges: "},{"key":"Result_Score","value":"Score: "},{"key":"Coef_Top10","value":"Top 10: x4"},{"key":"Coef_Top30","value":"Top 30: x2"}]}""";
        localisation.libRU = localisation.libEN;

        Group = new GameObject(World, "Buildings");
        for (int i = 0; i < buildings; i++)
            new GameObject(World, "Building" + i, Group.Transform);

        var holder = new GameObject(World, "CameraRig");
        Manager = holder.AddComponent<GameManager>();
        Manager.BuildingsGroup = Group;
        Manager.Healthbar = Widget<Image>("CityBar");
        Manager.CityHealthbar = Widget<Text>("CityCounter");
        Manager.ExpBar = Widget<Image>("ExpBar");
        Manager.CurrentLevel = Widget<Text>("Level");
        Manager.BadgesCountUI = Widget<Text>("Badges");
        Manager.RateGameWindow = new GameObject(World, "RateWindow");
        Manager.RateGameWindow.SetActive(false);
        beforeStart?.Invoke(World);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public GameManager Manager { get; }

    public GameObject Group { get; }

    public T Widget<T>(string name) where T : Component, new() => new GameObject(World, name).AddComponent<T>();

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Wait(float seconds) => Host.RunFor(seconds);
}
