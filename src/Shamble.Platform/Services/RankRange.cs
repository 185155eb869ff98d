namespace Shamble.Platform.Services;

/// <summary>Ranks <see cref="From"/> (1 is the best) to <see cref="From"/> + <see cref="Count"/> - 1.</summary>
public readonly record struct RankRange(int From, int Count)
{
    public int To => From + Count - 1;

    public bool Contains(int rank) => rank >= From && rank <= To;
}
