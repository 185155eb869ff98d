using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Game.Horde;

/// <summary>
/// The minions' slot assignments still waiting: each recalculation of the formation hands the
/// minions their slots one after another, and a large squad's assignments outlast the next
/// recalculation, so several rounds may be pending at once. An assignment lands at its round's
/// start plus the member's squad index times the stagger, never in the frame it was queued; of
/// two rounds due in one frame the older lands first. The rounds are plain buffers reused from
/// round to round: a horde of thousands would otherwise keep tens of thousands of timed sequences
/// waiting on the leader.
/// </summary>
public sealed class SlotAssignments
{
    private readonly List<Round> _pending = [];
    private readonly Stack<Round> _spare = new();

    public int PendingRounds => _pending.Count;

    /// <summary>Starts a round at <paramref name="now"/> whose first minion has squad index <paramref name="firstIndex"/>.</summary>
    public void BeginRound(double now, long frame, int firstIndex, int capacity)
    {
        var round = _spare.Count > 0 ? _spare.Pop() : new Round();
        round.Reset(now, frame, firstIndex, capacity);
        _pending.Add(round);
    }

    /// <summary>Queues the next minion of the round begun last.</summary>
    public void Add(ZombieAI minion, Vector3 slot) => _pending[^1].Add(minion, slot);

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
                var minion = round.Minions[round.Next];
                if (minion.Alive())
                    minion.PositionInSquad = round.Slots[round.Next];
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
        public Vector3[] Slots = [];
        public double Start;
        public long Frame;
        public int FirstIndex;
        public int Count;
        public int Next;

        public void Reset(double start, long frame, int firstIndex, int capacity)
        {
            if (Minions.Length < capacity)
            {
                // Room to spare, so a growing horde does not make every round grow again each time.
                int size = Math.Max(capacity, Minions.Length * 2);
                Minions = new ZombieAI[size];
                Slots = new Vector3[size];
            }
            Start = start;
            Frame = frame;
            FirstIndex = firstIndex;
            Count = 0;
            Next = 0;
        }

        public void Add(ZombieAI minion, Vector3 slot)
        {
            if (Count == Minions.Length)
            {
                Array.Resize(ref Minions, Math.Max(4, Count * 2));
                Array.Resize(ref Slots, Minions.Length);
            }
            Minions[Count] = minion;
            Slots[Count] = slot;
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
