namespace Shamble.Game.Economy;

/// <summary>One row of the leaderboard: rank (1 is the best), score, the player's id and, once loaded, their name.</summary>
public sealed class UserProfile
{
    /// <summary>The id of the row the game puts in for the local player when the board does not hold them.</summary>
    public const string LocalUserId = "localUser";

    private readonly int _rank;
    private readonly long _score;
    private readonly string _id;

    public string NickName = "";

    public UserProfile(int rank, long score, string id)
    {
        _rank = rank;
        _score = score;
        _id = id;
    }

    public UserProfile(int rank, long score, string id, string name)
        : this(rank, score, id) => NickName = name;

    public int Rank => _rank;

    public long Score => _score;

    public string ID => _id;
}
