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

    private readonly SlotAssignments _slotAssignments = new();

    /// <summary>
    /// Gives every bonus zombie its slot at once and every minion its slot one after another. A
    /// leader that has turned more than 60° away from the formation's axes first restarts their
    /// smoothing, which also drops every sequence and slot assignment still pending on the leader.
    /// </summary>
    public void RecalculateMinionsPos()
    {
        var forward = Transform.Forward;
        if ((directionArrayForward - forward).Length() > 1f)
        {
            StopAllCoroutines();
            _slotAssignments.Clear();
            StartCoroutine(LerpArrayDirections(forward, Transform.Right));
        }

        int squad = Minions.Count + AllBonusCharacters.Count;
        var formation = new SquadFormation(squad);
        for (int i = 0; i < AllBonusCharacters.Count; i++)
            AllBonusCharacters[i].PositionInSquad = formation.NextSlot(forward, directionArrayForward, directionArrayRight);
        if (Minions.Count == 0)
            return;
        // A round lasts the squad's size times the stagger, so that many upkeeps' rounds wait at once.
        _slotAssignments.Reserve((int)MathF.Ceiling(squad * SlotStagger / UpkeepPeriod) + 1, Minions.Count);
        _slotAssignments.BeginRound(Time.Time, Time.FrameCount, AllBonusCharacters.Count, Minions.Count,
            formation, forward, directionArrayForward, directionArrayRight);
        for (int i = 0; i < Minions.Count; i++)
            _slotAssignments.Add(Minions[i]);
    }

    /// <summary>Lands the slot assignments that are due; part of the leader's frame.</summary>
    private void RunSlotAssignments() => _slotAssignments.Run(Time.Time, Time.FrameCount, SlotStagger);

    public override void OnDisable() => _slotAssignments.Clear();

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
