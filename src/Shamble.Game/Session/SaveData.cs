using System.Numerics;
using Shamble.Game.Horde;
using Shamble.Platform.Core;

namespace Shamble.Game.Session;

/// <summary>
/// The start of a run in the city: 0.1 s after the city starts (once the leader and the session
/// manager are set up) a new run gets its first four minions around the leader. Saving the run
/// every few seconds and resuming a saved horde arrive with the main menu's Resume.
/// </summary>
public sealed class SaveData : Behaviour
{
    public const int StartingMinions = 4;

    public GameManager? gameManager;

    public PlayerController? Player;

    public override void Awake() => Invoke(StartWithDelay, 0.1f);

    private void StartWithDelay()
    {
        if (!Player.Alive())
            return;
        for (int i = 0; i < StartingMinions; i++)
            AddMinionNearLeader(Player!);
        if (gameManager.Alive())
            gameManager!.Counters.SeededMinions += StartingMinions;
        Player!.RecalculateMinionsPos();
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
