using System.Collections;
using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;

namespace Shamble.Game.Horde;

/// <summary>The squad's formation: slots recomputed with the upkeep, axes that swing behind the leader as it turns.</summary>
public partial class PlayerController
{
    /// <summary>Seconds between the slot assignments of two consecutive minions.</summary>
    public const float SlotStagger = 0.01f;

    /// <summary>
    /// Gives every bonus zombie its slot at once and every minion its slot one after another. A
    /// leader that has turned more than 60° away from the formation's axes first restarts their
    /// smoothing, which also drops every sequence still pending on the leader.
    /// </summary>
    public void RecalculateMinionsPos()
    {
        var forward = Transform.Forward;
        if ((directionArrayForward - forward).Length() > 1f)
        {
            StopAllCoroutines();
            StartCoroutine(LerpArrayDirections(forward, Transform.Right));
        }

        int squad = Minions.Count + AllBonusCharacters.Count;
        var formation = new SquadFormation(squad);
        int index = 0;
        for (int i = 0; i < AllBonusCharacters.Count; i++, index++)
            AllBonusCharacters[i].PositionInSquad = formation.NextSlot(forward, directionArrayForward, directionArrayRight);
        for (int i = 0; i < Minions.Count; i++, index++)
        {
            var slot = formation.NextSlot(forward, directionArrayForward, directionArrayRight);
            StartCoroutine(SetMinionPos(Minions[i], slot, index * SlotStagger));
        }
    }

    private IEnumerator SetMinionPos(ZombieAI minion, Vector3 pos, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (minion.Alive())
            minion.PositionInSquad = pos;
    }

    /// <summary>For 25 s the axes chase the leader's facing, 3 units per second, then stay.</summary>
    private IEnumerator LerpArrayDirections(Vector3 currentForward, Vector3 currentRight)
    {
        float t = 0f;
        while (t < 1f)
        {
            float dt = Time.DeltaTime;
            t += dt / 25f;
            directionArrayForward = GameMath.MoveTowards(directionArrayForward, Transform.Forward, 3f * dt);
            directionArrayRight = GameMath.MoveTowards(directionArrayRight, Transform.Right, 3f * dt);
            yield return null;
        }
    }
}
