namespace Shamble.Platform.Services;

/// <summary>Ranks <see cref="From"/> (1 is the best) to <see cref="From"/> + <see cref="Count"/> - 1.</summary>
public readonly record struct RankRange(int From, int Count)
{
    /// <summary>The last rank asked for; a count reaching past the last whole number stops there.</summary>
    public int To => (int)Math.Min(int.MaxValue, (long)From + Count - 1);

    public bool Contains(int rank) => rank >= From && rank <= To;
}
