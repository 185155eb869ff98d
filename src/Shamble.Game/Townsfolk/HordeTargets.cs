using System.Numerics;
using Shamble.Game.Horde;
using Shamble.Platform.Core;

namespace Shamble.Game.Townsfolk;

/// <summary>
/// What the defenders may aim at: the ordinary minions first, then the bonus zombies, then the
/// shamans — never the leader itself.
/// </summary>
public static class HordeTargets
{
    /// <summary>True when the horde has any zombie besides the leader: one of the three lists has entries (empty slots count).</summary>
    public static bool HasZombies(PlayerController? leader) =>
        leader != null && (leader.Minions.Count > 0 || leader.AllBonusCharacters.Count > 0 || leader.BonusCharacters3.Count > 0);

    /// <summary>
    /// The nearest live entry of the first non-empty candidate list; on equal distances the
    /// earlier entry wins. Null when that list holds no live entry.
    /// </summary>
    public static GameObject? ClosestCandidate(PlayerController leader, Vector3 from)
    {
        if (leader.Minions.Count > 0)
            return GetClosestEnemy(leader.Minions, from);
        if (leader.AllBonusCharacters.Count > 0)
            return GetClosestEnemy(leader.AllBonusCharacters, from);
        return GetClosestEnemy(leader.BonusCharacters3, from);
    }

    /// <summary>The live entry nearest to <paramref name="from"/>, the earlier one on a tie.</summary>
    public static GameObject? GetClosestEnemy(IReadOnlyList<Component?> enemies, Vector3 from)
    {
        GameObject? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.Alive())
                continue;
            float distance = Vector3.DistanceSquared(enemy!.Transform.Position, from);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = enemy.GameObject;
            }
        }
        return best;
    }
}
