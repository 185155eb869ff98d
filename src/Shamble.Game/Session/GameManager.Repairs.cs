using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;

namespace Shamble.Game.Session;

// Wreck repairs: every ten seconds a builder crew may be sent to one wreck near the leader.
public sealed partial class GameManager
{
    /// <summary>A wreck closer to the leader than this is never repaired: the horde would eat the crew at once.</summary>
    public const float RepairNearest = 8f;

    /// <summary>A wreck farther from the leader than this is never repaired: nobody would see it.</summary>
    public const float RepairFarthest = 60f;

    /// <summary>
    /// Every 10 s: picks one wreck at random and, when it lies between 8 and 60 m from the leader
    /// and nobody repairs it yet, sends it a crew of four or five builders. Otherwise the cycle
    /// is lost; no other wreck is tried until the next call.
    /// </summary>
    public void BuildRandomBuilding()
    {
        if (Derbis.Count == 0)
            return;
        var chosen = Derbis[Random.Inclusive(0, Derbis.Count - 1)];
        var wreck = chosen.Alive() ? chosen.GetComponent<Wreck>() : null;
        if (wreck == null || !Player.Alive())
            return;
        float distance = Vector3.Distance(Player!.Transform.Position, chosen.Transform.Position);
        if (distance > RepairFarthest || distance < RepairNearest || wreck.Repair)
            return;

        wreck.StartRepair();
        wreck.Builders.Clear();
        Counters.RepairsStarted++;
        int crew = Random.Inclusive(4, 5);
        var site = chosen.Transform;
        for (int i = 0; i < crew; i++)
        {
            var offset = new Vector3(Random.Range(-4f, 4f), 0f, Random.Range(-4f, 4f));
            var spot = site.Position - (4f * site.Forward + offset);
            var heading = new Vector3(GameMath.RoundToInt(Random.Range(-1f, 1f)), 0f, GameMath.RoundToInt(Random.Range(-1f, 1f)));
            var rotation = heading == Vector3.Zero ? Quaternion.Identity : GameMath.LookRotation(heading);
            if (BuilderTr == null)
                continue;
            var builder = Instantiate(BuilderTr, new Vector3(spot.X, 0f, spot.Z), rotation);
            Units.Add(builder);
            wreck.Builders.Add(builder);
            var civil = builder.GetComponent<Civil>();
            if (civil != null)
                civil.Wreck = chosen;
        }
        wreck.StartRepair();
        Repair = true;
        SelectedWreck = chosen;
    }

    /// <summary>A repair ended, finished or abandoned.</summary>
    public void StopBuilding()
    {
        Repair = false;
    }
}
