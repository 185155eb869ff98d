using System.Numerics;
using Shamble.Game.Horde;
using Shamble.Platform.Core;
using Shamble.Platform.Storage;

namespace Shamble.Game.Session;

/// <summary>
/// The run's save in the city. 0.1 s after the city starts (once the leader and the session
/// manager are set up) a new run gets its first four minions around the leader, and a resumed
/// run gets back the horde and the counters of its last save. From then on the run is saved
/// every 5 s of game time (so never during a pause or over the result window), each save one
/// batch of the store: a crash keeps the whole previous save or the whole new one.
/// What is saved is the shape of the run, not the city: the city starts fresh.
/// </summary>
public sealed class SaveData : Behaviour
{
    public const int StartingMinions = 4;

    /// <summary>Seconds of game time between two saves.</summary>
    public const float SavePeriod = 5f;

    public GameManager? gameManager;

    public PlayerController? Player;

    public override void Awake() => Invoke(StartWithDelay, 0.1f);

    private void StartWithDelay()
    {
        InvokeRepeating(SlowUpdate, SavePeriod, SavePeriod);
        var settings = World.Settings;
        bool resumed = settings.GetInt(SaveKeys.SavePlayerData) == 1;
        if (resumed && gameManager.Alive())
        {
            var manager = gameManager!;
            manager.DangerLevel = settings.GetInt(SaveKeys.SavingDangerLevel);
            manager.CowboysKills = settings.GetInt(SaveKeys.SavingCowboysKills);
            manager.InGameTime = settings.GetFloat(SaveKeys.SavingInGameTime);
            manager.BadgesGet = settings.GetInt(SaveKeys.SavingGetBadgesCount);
        }
        if (resumed)
            GameSession.Current.Counters.Resumes++;
        settings.SetInt(SaveKeys.SavePlayerData, 1);
        if (!Player.Alive())
            return;

        var leader = Player!;
        int seeded = 0;
        if (resumed)
        {
            seeded += AddMinions(leader, settings.GetInt(SaveKeys.SavingMinionsCount));
            for (int i = 0; i < settings.GetInt(SaveKeys.SavingBonusMinions1Count); i++)
                leader.StartCoroutine(leader.InstantiateBonusZombie(leader.BonusZomibe, 0f));
            for (int i = 0; i < settings.GetInt(SaveKeys.SavingBonusMinions2Count); i++)
                leader.StartCoroutine(leader.InstantiateBonusZombie(leader.BonusZomibe2, 0f));
            for (int i = 0; i < settings.GetInt(SaveKeys.SavingBonusMinions3Count); i++)
                leader.InstantiateBonusShaman();
        }
        if (!resumed || leader.Minions.Count < StartingMinions)
            seeded += AddMinions(leader, StartingMinions);
        if (gameManager.Alive())
            gameManager!.Counters.SeededMinions += seeded;
        leader.RecalculateMinionsPos();
    }

    /// <summary>Writes the run's shape as one snapshot. It saves whether the leader lives or not.</summary>
    private void SlowUpdate()
    {
        if (!gameManager.Alive())
            return;
        World.Settings.WriteBatch(_write ??= Write);
        GameSession.Current.Counters.Saves++;
    }

    private Action<ISettingsStore>? _write;

    private void Write(ISettingsStore save)
    {
        var manager = gameManager!;
        var leader = Player.Alive() ? Player : null;
        save.SetInt(SaveKeys.SavingDangerLevel, manager.DangerLevel);
        save.SetInt(SaveKeys.SavingMinionsCount, leader?.Minions.Count ?? 0);
        save.SetInt(SaveKeys.SavingBonusMinions1Count, leader?.BonusCharacters.Count ?? 0);
        save.SetInt(SaveKeys.SavingBonusMinions2Count, leader?.BonusCharacters2.Count ?? 0);
        save.SetInt(SaveKeys.SavingBonusMinions3Count, leader?.BonusCharacters3.Count ?? 0);
        save.SetInt(SaveKeys.SavingCowboysKills, manager.CowboysKills);
        save.SetFloat(SaveKeys.SavingInGameTime, (float)manager.RunTime);
        save.SetInt(SaveKeys.SavingGetBadgesCount, manager.BadgesGet);
    }

    /// <summary>Adds <paramref name="count"/> ordinary minions near the leader (none for zero or less); returns how many.</summary>
    private int AddMinions(PlayerController leader, int count)
    {
        for (int i = 0; i < count; i++)
            AddMinionNearLeader(leader);
        return Math.Max(0, count);
    }

    /// <summary>One ordinary minion within a few metres of the leader, facing as it faces.</summary>
    private void AddMinionNearLeader(PlayerController leader)
    {
        int dx = Random.Inclusive(-3, 2);
        int dz = Random.Inclusive(-3, 2);
        var t = leader.Transform;
        leader.InstantiateMinion(t.Position + new Vector3(dx, 0f, dz), t.Rotation);
    }
}
