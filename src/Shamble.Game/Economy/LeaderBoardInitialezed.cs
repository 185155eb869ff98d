using System.Collections;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Services;

namespace Shamble.Game.Economy;

/// <summary>
/// Loads the top of the leaderboard with the players' names and hands the rows to the screen
/// (<see cref="OnUsersLoaded"/>). When the local player is not among the loaded rows, this run's
/// score goes in before the first row that scores less, and the rows after it move one rank
/// down. A load that the services do not answer within <see cref="AnswerSeconds"/> of real time
/// counts as failed, so the screen never waits for ever.
/// </summary>
public sealed class LeaderBoardInitialezed : Behaviour
{
    /// <summary>Seconds of real time a load waits for each answer of the services.</summary>
    public const float AnswerSeconds = 10f;

    public event Action<List<UserProfile>>? OnUsersLoaded;

    /// <summary>The board query, shared by every loader of this start of the app.</summary>
    private static LeaderboardQuery? _lederboard
    {
        get => GameSession.Current.Leaderboard.BoardQuery;
        set => GameSession.Current.Leaderboard.BoardQuery = value;
    }

    private List<UserProfile> _userProfiles = [];

    /// <summary>The button that opens the screen; shown once a load has finished.</summary>
    public GameObject? btn;

    /// <summary>A load is on its way.</summary>
    public bool Loading { get; private set; }

    /// <summary>The rows of the last finished load.</summary>
    public IReadOnlyList<UserProfile> Users => _userProfiles;

    private IGameServices Services => World.Services.GameServices;

    public override void Start()
    {
        StartLocalization();
        Reload();
    }

    private void StartLocalization()
    {
        _lederboard = LeaderBord.BoardQuery(World);
        Services.DebugLog = true;
    }

    /// <summary>Loads the board again, unless a load is already on its way.</summary>
    public void Reload()
    {
        if (Loading)
            return;
        _lederboard ??= LeaderBord.BoardQuery(World);
        Loading = true;
        StartCoroutine(IEGetUser());
    }

    public IEnumerator IEGetUser()
    {
        World.Log.Info("Запуск Get User");
        var rows = new List<UserProfile>();
        bool done = false;
        var query = _lederboard!;
        Services.LoadScores(query, _ =>
        {
            if (done)
                return; // answered after the load gave up on it
            var local = Services.LocalUserId;
            for (int i = 0; i < query.Scores.Count; i++)
                if (query.Scores[i].UserId == local)
                    LeaderBord.localScore = true;
            rows = BoardRows(query.Scores, LeaderBord.Score, LeaderBord.localScore, World);
            done = true;
        });
        double deadline = World.Clock.UnscaledTime + AnswerSeconds;
        yield return new WaitUntil(() => done || World.Clock.UnscaledTime > deadline);
        if (!done)
        {
            done = true;
            World.Log.Warning("The leaderboard did not answer in time.");
        }
        _userProfiles = rows;
        StartCoroutine(IEGetName());
    }

    /// <summary>
    /// The loaded entries as rows, best first. Unless the local player is among them, a row
    /// "localUser" with <paramref name="score"/> goes in before the first entry scoring less,
    /// taking that entry's rank, and every later entry moves one rank down.
    /// </summary>
    public static List<UserProfile> BoardRows(IReadOnlyList<LeaderboardEntry> entries, int score, bool localScore, World? world = null)
    {
        var rows = new List<UserProfile>(entries.Count + 1);
        bool insert = true;
        int shift = 0;
        foreach (var entry in entries)
        {
            if (entry.Value < score && insert && !localScore)
            {
                rows.Add(new UserProfile(entry.Rank, score, UserProfile.LocalUserId));
                shift = 1;
                insert = false;
                world?.Log.Info("В облаке локальный игрок не найден, он добавлен вручную из памяти");
            }
            rows.Add(new UserProfile(entry.Rank + shift, entry.Value, entry.UserId));
        }
        return rows;
    }

    public IEnumerator IEGetName()
    {
        World.Log.Info("Запуск Get Name");
        bool done = false;
        var rows = _userProfiles;
        var ids = new string[rows.Count];
        for (int i = 0; i < ids.Length; i++)
            ids[i] = rows[i].ID;
        World.Log.Info("Длина ids " + ids.Length);
        Services.LoadUsers(ids, profiles =>
        {
            if (done)
                return;
            if (profiles == null)
                World.Log.Warning("The players' names could not be loaded.");
            else
                foreach (var profile in profiles)
                    foreach (var row in rows)
                        if (row.ID == profile.Id)
                            row.NickName = profile.UserName;
            done = true;
        });
        double deadline = World.Clock.UnscaledTime + AnswerSeconds;
        yield return new WaitUntil(() => done || World.Clock.UnscaledTime > deadline);
        done = true;
        World.Log.Info("Загрузились имена");
        Loading = false;
        OnUsersLoaded?.Invoke(rows);
        if (btn.Alive())
            btn!.SetActive(true);
        StopAllCoroutines();
    }
}
