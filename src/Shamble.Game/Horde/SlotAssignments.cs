using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Game.Horde;

/// <summary>
/// The minions' slot assignments still waiting: each recalculation of the formation hands the
/// minions their slots one after another, and a large squad's assignments outlast the next
/// recalculation, so several rounds may be pending at once. An assignment lands at its round's
/// start plus the member's squad index times the stagger, never in the frame it was queued; of
/// two rounds due in one frame the older lands first. A round keeps the squad's order and the
/// formation's walk as they were when it began and works each slot out as it lands. The rounds
/// are plain buffers reused from round to round: a horde of thousands would otherwise keep tens
/// of thousands of timed sequences waiting on the leader.
/// </summary>
public sealed class SlotAssignments
{
    private readonly List<Round> _pending = [];
    private readonly Stack<Round> _spare = new();

    public int PendingRounds => _pending.Count;

    /// <summary>
    /// Makes room, once, for <paramref name="rounds"/> rounds of <paramref name="capacity"/>
    /// minions, as many as a squad of that size keeps pending, instead of one more round at
    /// each recalculation until the first of them is done.
    /// </summary>
    public void Reserve(int rounds, int capacity)
    {
        int have = _pending.Count + _spare.Count;
        if (have >= rounds)
            return;
        _pending.EnsureCapacity(rounds);
        _spare.EnsureCapacity(rounds);
        for (int i = have; i < rounds; i++)
        {
            var round = new Round();
            round.Reset(0, 0, 0, capacity, default, default, default, default);
            _spare.Push(round);
        }
    }

    /// <summary>
    /// Starts a round at <paramref name="now"/> whose first minion has squad index
    /// <paramref name="firstIndex"/>; its slots continue <paramref name="formation"/>'s walk along
    /// the leader's facing and the formation's axes as they are now.
    /// </summary>
    public void BeginRound(double now, long frame, int firstIndex, int capacity, SquadFormation formation, Vector3 forward, Vector3 rowAxis, Vector3 columnAxis)
    {
        var round = _spare.Count > 0 ? _spare.Pop() : new Round();
        round.Reset(now, frame, firstIndex, capacity, formation, forward, rowAxis, columnAxis);
        _pending.Add(round);
    }

    /// <summary>Queues the next minion of the round begun last.</summary>
    public void Add(ZombieAI minion) => _pending[^1].Add(minion);

    /// <summary>Lands every assignment due by <paramref name="now"/>, oldest round first.</summary>
    public void Run(double now, long frame, float stagger)
    {
        for (int r = 0; r < _pending.Count; r++)
        {
            var round = _pending[r];
            if (round.Frame >= frame)
                continue;
            while (round.Next < round.Count && round.Start + (round.FirstIndex + round.Next) * (double)stagger <= now)
            {
                var slot = round.Formation.NextSlot(round.Forward, round.RowAxis, round.ColumnAxis);
                var minion = round.Minions[round.Next];
                // A minion that fell and came back as a new one since the round began has its own slot coming.
                if (minion.Alive() && minion.GameObject.Life == round.Lives[round.Next])
                    minion.PositionInSquad = slot;
                round.Minions[round.Next] = null!;
                round.Next++;
            }
        }
        for (int r = _pending.Count - 1; r >= 0; r--)
        {
            if (_pending[r].Next < _pending[r].Count)
                continue;
            _spare.Push(_pending[r]);
            _pending.RemoveAt(r);
        }
    }

    /// <summary>Drops every assignment still waiting.</summary>
    public void Clear()
    {
        for (int r = 0; r < _pending.Count; r++)
        {
            _pending[r].Release();
            _spare.Push(_pending[r]);
        }
        _pending.Clear();
    }

    private sealed class Round
    {
        public ZombieAI[] Minions = [];
        public int[] Lives = [];
        public SquadFormation Formation;
        public Vector3 Forward;
        public Vector3 RowAxis;
        public Vector3 ColumnAxis;
        public double Start;
        public long Frame;
        public int FirstIndex;
        public int Count;
        public int Next;

        public void Reset(double start, long frame, int firstIndex, int capacity, SquadFormation formation, Vector3 forward, Vector3 rowAxis, Vector3 columnAxis)
        {
            // Sizes in powers of two, so a squad that wavers about its size does not grow every round again.
            if (Minions.Length < capacity)
            {
                Minions = new ZombieAI[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)capacity)];
                Lives = new int[Minions.Length];
            }
            Formation = formation;
            Forward = forward;
            RowAxis = rowAxis;
            ColumnAxis = columnAxis;
            Start = start;
            Frame = frame;
            FirstIndex = firstIndex;
            Count = 0;
            Next = 0;
        }

        public void Add(ZombieAI minion)
        {
            if (Count == Minions.Length)
            {
                Array.Resize(ref Minions, Math.Max(4, Count * 2));
                Array.Resize(ref Lives, Minions.Length);
            }
            Minions[Count] = minion;
            Lives[Count] = minion.GameObject.Life;
            Count++;
        }

        public void Release()
        {
            Array.Clear(Minions, 0, Count);
            Count = 0;
            Next = 0;
        }
    }
}
