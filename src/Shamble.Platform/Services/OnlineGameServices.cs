using Shamble.Platform.Core;

namespace Shamble.Platform.Services;

/// <summary>
/// Game services on a leaderboard server of our own (src/Shamble.Leaderboard), over HTTP. The
/// player is registered on first start (their id and secret token stay in the settings store)
/// and counts as signed in from then on. Every reported score goes first into the
/// <see cref="ScoreOutbox"/> and leaves it only when the server has acknowledged it, so a score
/// reported offline, or while the server is down, or just before the game closed, is sent later;
/// each carries its own key, so the server counts it once however often it is sent. The network
/// work runs off the main thread; the settings store and every completion callback are touched
/// only on the main thread, between frames.
/// </summary>
public sealed class OnlineGameServices : IGameServices, IDisposable
{
    public const string ServerKey = "GameServices.Online.Server";
    public const string PlayerIdKey = "GameServices.Online.PlayerId";
    public const string PlayerNameKey = "GameServices.Online.PlayerName";
    public const string TokenKey = "GameServices.Online.Token";

    private readonly World _world;
    private readonly LeaderboardClient _client;
    private readonly LeaderboardClientOptions _options;
    private readonly ScoreOutbox _outbox;
    private readonly TimeProvider _time;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly object _gate = new();
    private readonly string _nameToRegister;

    // Guarded by _gate: what the sender still has to send, and who the player is.
    private readonly List<PendingScore> _toSend;
    private ServerPlayer? _player;

    // Main thread only: the callbacks of this run's reports, by key.
    private readonly Dictionary<string, Action<bool>> _waiting = [];

    public OnlineGameServices(World world, Uri server, LeaderboardClientOptions? options = null, HttpMessageHandler? handler = null, TimeProvider? time = null)
    {
        _world = world;
        _options = options ?? new LeaderboardClientOptions();
        _client = new LeaderboardClient(server, _options, handler);
        _time = time ?? TimeProvider.System;
        _outbox = new ScoreOutbox(world.Settings, world.Log);
        _toSend = [.. _outbox.Pending];
        _player = StoredPlayer();
        _nameToRegister = NameToRegister(world);
        Task.Run(SendLoop);
    }

    public Uri Server => _client.Server;

    /// <summary>
    /// Reads a leaderboard server's address: an absolute http or https address with no user
    /// name, query or fragment. The address keeps a closing slash, so routes join below its path.
    /// </summary>
    public static bool TryParseServer(string text, out Uri address, out string problem)
    {
        address = null!;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
        {
            problem = "it must be an http:// or https:// address such as http://127.0.0.1:5080.";
            return false;
        }
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            problem = "it must name only the server (and a path), with no user name, query or fragment.";
            return false;
        }
        address = uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri.GetLeftPart(UriPartial.Path) + "/");
        problem = "";
        return true;
    }

    public bool IsSignedIn => Player != null;

    public string LocalUserId => Player?.Id ?? "";

    public string LocalUserName => Player?.Name ?? "";

    public bool DebugLog { get; set; }

    /// <summary>Scores not yet acknowledged by the server.</summary>
    public IReadOnlyList<PendingScore> Outbox => _outbox.Pending;

    private ServerPlayer? Player
    {
        get
        {
            lock (_gate)
                return _player;
        }
    }

    public LeaderboardQuery CreateLeaderboardQuery() => new();

    public void LoadScores(LeaderboardQuery query, Action<bool> completed)
    {
        query.Loading = true;
        if (string.IsNullOrEmpty(query.Id) || query.Range.From < 1 || query.Range.Count < 1)
        {
            Trace($"score load refused: bad query (board '{query.Id}', ranks {query.Range}).");
            Complete(() => query.SetResults([], null, 0), completed, false);
            return;
        }
        var player = Player;
        var (board, scope, range, users) = (query.Id, query.TimeScope, query.Range, query.UserScope);
        Task.Run(async () =>
        {
            var (outcome, scores, total) = await _client.GetRangeAsync(board, scope, range, _stop.Token);
            LeaderboardEntry? local = null;
            if (outcome == CallOutcome.Done && player != null)
                (outcome, local) = await _client.GetPlayerAsync(board, player.Id, scope, _stop.Token);
            bool ok = outcome == CallOutcome.Done;
            if (ok && users == UserScope.FriendsOnly)
            {
                // The server knows no friends: the player's own entry is the whole list.
                scores = local != null && range.Contains(local.Rank) ? [local] : [];
                total = local != null ? 1 : 0;
            }
            Trace(ok ? $"loaded {scores.Count} of {total} scores of '{board}'." : $"score load failed: {outcome}.");
            Complete(() => query.SetResults(ok ? scores : [], ok ? local : null, ok ? total : 0), completed, ok);
        });
    }

    /// <summary>
    /// Keeps the score in the outbox and sends it. The callback gets true once the server has
    /// it; false when the first tries found no server (the score stays in the outbox and is sent
    /// later) or when the server refused it for good.
    /// </summary>
    public void ReportScore(long score, string leaderboardId, Action<bool> completed)
    {
        if (string.IsNullOrEmpty(leaderboardId))
        {
            Trace("score report refused: no leaderboard id.");
            _world.MainThread.Post(() => completed(false));
            return;
        }
        var pending = _outbox.Add(leaderboardId, score, _time.GetUtcNow());
        _waiting[pending.Key] = completed;
        lock (_gate)
            _toSend.Add(pending);
        Trace($"score {score} to '{leaderboardId}' kept in the outbox ({_outbox.Pending.Count} waiting).");
        _wake.Release();
    }

    public void LoadUsers(IReadOnlyList<string> userIds, Action<PlayerProfile[]?> completed)
    {
        if (userIds == null)
        {
            _world.MainThread.Post(() => completed(null));
            return;
        }
        var ids = userIds.ToArray();
        Task.Run(async () =>
        {
            var (outcome, profiles) = await _client.GetNamesAsync(ids, _stop.Token);
            Trace(outcome == CallOutcome.Done ? $"loaded {profiles.Count} profiles of {ids.Length} asked for." : $"profile load failed: {outcome}.");
            PlayerProfile[]? result = outcome == CallOutcome.Done ? [.. profiles] : null;
            _world.MainThread.Post(() => completed(result));
        });
    }

    public void ShowLeaderboardUI()
    {
        var player = Player;
        string board = _world.App.Build.LeaderboardId;
        Task.Run(async () =>
        {
            var (outcome, scores, _) = await _client.GetRangeAsync(board, TimeScope.AllTime, new RankRange(1, LocalLeaderboardScreen.Rows), _stop.Token);
            LeaderboardEntry? local = null;
            if (outcome == CallOutcome.Done && player != null)
                (outcome, local) = await _client.GetPlayerAsync(board, player.Id, TimeScope.AllTime, _stop.Token);
            var ids = scores.Select(s => s.UserId).ToList();
            var (namesOutcome, profiles) = outcome == CallOutcome.Done ? await _client.GetNamesAsync(ids, _stop.Token) : (outcome, []);
            _world.MainThread.Post(() =>
            {
                if (outcome != CallOutcome.Done)
                {
                    _world.Log.Warning($"Cannot show the leaderboard: the server at {Server} did not answer.");
                    return;
                }
                var names = new Dictionary<string, string>();
                if (namesOutcome == CallOutcome.Done)
                    foreach (var profile in profiles)
                        names[profile.Id] = profile.UserName;
                if (player != null)
                    names[player.Id] = player.Name;
                LocalLeaderboardScreen.Show(_world, scores, local, player?.Id ?? "", names);
            });
        });
    }

    public void Dispose()
    {
        _stop.Cancel();
        _client.Dispose();
    }

    /// <summary>Registers the player when needed, then sends the outbox, oldest first, pausing longer after each round that finds no server.</summary>
    private async Task SendLoop()
    {
        var pause = _options.FirstOutboxPause;
        var cancel = _stop.Token;
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                PendingScore? next;
                lock (_gate)
                    next = _toSend.Count > 0 ? _toSend[0] : null;
                if (next == null)
                {
                    await _wake.WaitAsync(cancel);
                    continue;
                }
                var outcome = await SendAsync(next, cancel);
                if (outcome == CallOutcome.Unreachable)
                {
                    FailWaitingReports();
                    Trace($"the server at {Server} did not answer; {_toSend.Count} scores wait, next try in {pause.TotalSeconds:0.#} s.");
                    await _wake.WaitAsync(pause, cancel);
                    pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, _options.MaxOutboxPause.Ticks));
                    continue;
                }
                pause = _options.FirstOutboxPause;
            }
        }
        catch (OperationCanceledException)
        {
            // The game is closing; what is left stays in the outbox.
        }
    }

    private async Task<CallOutcome> SendAsync(PendingScore pending, CancellationToken cancel)
    {
        var player = Player ?? await RegisterAsync(cancel);
        if (player == null)
            return CallOutcome.Unreachable;
        var outcome = await _client.SubmitAsync(pending.BoardId, player.Token, pending.Score, pending.Key, cancel);
        switch (outcome)
        {
            case CallOutcome.Unauthorized:
                // The server no longer knows this player (its data was reset): register afresh and send again after a pause.
                Say(log => log.Warning($"The leaderboard server at {Server} does not know this player any more; registering again."));
                ForgetPlayer(player);
                return CallOutcome.Unreachable;
            case CallOutcome.Done or CallOutcome.Refused:
                lock (_gate)
                    _toSend.Remove(pending);
                bool taken = outcome == CallOutcome.Done;
                if (taken)
                    Trace($"score {pending.Score} reached the server.");
                else
                    Say(log => log.Warning($"The leaderboard server at {Server} refused score {pending.Score} for board '{pending.BoardId}'; it is dropped."));
                _world.MainThread.Post(() =>
                {
                    _outbox.Remove(pending.Key);
                    if (_waiting.Remove(pending.Key, out var completed))
                        completed(taken);
                });
                break;
        }
        return outcome;
    }

    private async Task<ServerPlayer?> RegisterAsync(CancellationToken cancel)
    {
        string wanted = _nameToRegister;
        var (outcome, player) = await _client.RegisterAsync(wanted, cancel);
        // A name the server does not take (too long, odd characters) gives way to the plain one.
        if (outcome == CallOutcome.Refused && wanted != LocalGameServices.DefaultUserName)
            (outcome, player) = await _client.RegisterAsync(LocalGameServices.DefaultUserName, cancel);
        if (player == null)
            return null;
        lock (_gate)
            _player = player;
        string server = Server.ToString();
        _world.MainThread.Post(() =>
        {
            var settings = _world.Settings;
            settings.SetString(ServerKey, server);
            settings.SetString(PlayerIdKey, player.Id);
            settings.SetString(PlayerNameKey, player.Name);
            settings.SetString(TokenKey, player.Token);
        });
        Say(log => log.Info($"Registered at the leaderboard server {Server} as \"{player.Name}\" ({player.Id})."));
        return player;
    }

    /// <summary>The name the player chose, else "Player" and four digits, so that a board of newcomers is not a column of one name.</summary>
    private static string NameToRegister(World world)
    {
        string chosen = world.Settings.GetString(LocalGameServices.UserNameKey).Trim();
        return chosen.Length > 0 ? chosen : $"{LocalGameServices.DefaultUserName} {Random.Shared.Next(1000, 10000)}";
    }

    private void ForgetPlayer(ServerPlayer player)
    {
        lock (_gate)
            if (ReferenceEquals(_player, player))
                _player = null;
        _world.MainThread.Post(() =>
        {
            foreach (var key in new[] { PlayerIdKey, PlayerNameKey, TokenKey })
                _world.Settings.DeleteKey(key);
        });
    }

    /// <summary>Tells this run's waiting reports that the server could not be reached; their scores stay in the outbox.</summary>
    private void FailWaitingReports() => _world.MainThread.Post(() =>
    {
        foreach (var completed in _waiting.Values)
            completed(false);
        _waiting.Clear();
    });

    private ServerPlayer? StoredPlayer()
    {
        var settings = _world.Settings;
        string id = settings.GetString(PlayerIdKey), token = settings.GetString(TokenKey);
        if (settings.GetString(ServerKey) != Server.ToString() || !LeaderboardClient.IsServerPlayerId(id) || token.Length == 0)
            return null;
        return new ServerPlayer(id, settings.GetString(PlayerNameKey, LocalGameServices.DefaultUserName), token);
    }

    private void Complete(Action apply, Action<bool> completed, bool ok) => _world.MainThread.Post(() =>
    {
        apply();
        completed(ok);
    });

    /// <summary>Writes the services' own diagnostics when <see cref="DebugLog"/> is on (from any thread).</summary>
    private void Trace(string message)
    {
        if (DebugLog)
            Say(log => log.Info($"[game services] {message}"));
    }

    /// <summary>The log belongs to the main thread; lines from the network side go through it.</summary>
    private void Say(Action<Diagnostics.Log> write) => _world.MainThread.Post(() => write(_world.Log));
}
