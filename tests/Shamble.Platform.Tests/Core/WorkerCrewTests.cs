/*
 * Checks that a crew of threads runs each part of a split job once, survives a part that throws,
 * and copes with a run started from inside another. Tally is the job in these tests: the crew may
 * call its RunPart from several threads, and the tests read its counts once Run has returned. One
 * crew with three helpers is shared between tests, so a run has to leave it fit for the next.
 */
using Shamble.Platform.Core;

namespace Shamble.Platform.Tests.Core;

/// <summary>The crew of threads that a step's large loops are shared with.</summary>
public sealed class WorkerCrewTests
{
    private static readonly WorkerCrew Crew = new(helpers: 3);

    /// <summary>Counts the runs of each part and checks that no member runs two parts at once.</summary>
    private sealed class Tally(int parts, int members) : ISplitWork
    {
        public readonly int[] Runs = new int[parts];
        public readonly HashSet<int> Members = [];
        private readonly int[] _busy = new int[members];
        public Action<int>? Inside;

        public void RunPart(int part, int member)
        {
            // The count goes from 0 to 1 on entry and back on exit; a second part on the same
            // member meanwhile would make it 2 and throw.
            Assert.Equal(1, Interlocked.Increment(ref _busy[member]));
            Interlocked.Increment(ref Runs[part]);
            lock (Members)
                Members.Add(member);
            Inside?.Invoke(part);
            Thread.SpinWait(200);
            Interlocked.Decrement(ref _busy[member]);
        }
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(3, 100)]
    public void Every_part_runs_once_on_a_member_of_the_crew(int helpers, int parts)
    {
        var crew = helpers == 0 ? new WorkerCrew(0) : Crew;
        for (int round = 0; round < 20; round++)
        {
            var tally = new Tally(parts, crew.Size);
            crew.Run(tally, parts);
            Assert.All(tally.Runs, runs => Assert.Equal(1, runs));
            Assert.InRange(tally.Members.Count, 1, Math.Min(crew.Size, parts));
        }
    }

    [Fact]
    public void A_failing_part_fails_the_run_after_the_others_and_the_crew_goes_on()
    {
        var tally = new Tally(40, Crew.Size) { Inside = part => { if (part == 17) throw new InvalidOperationException("part 17"); } };

        var failure = Assert.Throws<AggregateException>(() => Crew.Run(tally, 40));

        Assert.Equal("part 17", failure.InnerException!.Message);
        // A new tally is needed: the part that threw never lowered its member's busy count, and
        // the old run counts would reach 2.
        var next = new Tally(40, Crew.Size);
        Crew.Run(next, 40);
        Assert.All(next.Runs, runs => Assert.Equal(1, runs));
    }

    [Fact]
    public void A_run_asked_for_inside_a_run_is_run_by_whoever_asked()
    {
        var inner = new int[8 * 6];
        var outer = new Tally(8, Crew.Size)
        {
            Inside = part =>
            {
                var nested = new Tally(6, Crew.Size);
                Crew.Run(nested, 6);
                Assert.All(nested.Runs, runs => Assert.Equal(1, runs));
                // Not shared: the crew is busy with the outer run, so one member ran all of them.
                Assert.Single(nested.Members);
                // Each outer part owns six slots, so part 2 adds to 12 to 17, and an outer part
                // run twice would show as 2.
                for (int k = 0; k < 6; k++)
                    Interlocked.Add(ref inner[part * 6 + k], nested.Runs[k]);
            },
        };

        Crew.Run(outer, 8);

        Assert.All(outer.Runs, runs => Assert.Equal(1, runs));
        Assert.All(inner, runs => Assert.Equal(1, runs));
    }
}
