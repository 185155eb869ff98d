using System.Globalization;
using Shamble.Game.Localisation;
using Shamble.Game.Session;
using Shamble.Platform.Core;

namespace Shamble.Game.Economy;

/// <summary>
/// The leaderboard screen: a line per loaded row with its crown, the local player's row
/// highlighted, placeholder lines up to 30, a separate line for a local player ranked below 30,
/// and the badge-multiplier message. It asks for a fresh board each time it opens and listens
/// while it is shown; until the rows arrive, and when the services are offline, a status line
/// says so. Each arrival replaces the lines of the one before.
/// </summary>
public sealed class LeaderBoardPresentor : Behaviour
{
    /// <summary>Lines the screen always shows.</summary>
    public const int Lines = 30;

    public Template? RowTemplate;
    public GameObject? _contentPlace;
    public LeaderBoardRowPresentor? _localUser;
    public Text? coifInfo;
    public LeaderBoardInitialezed? LeaderBoard;
    public GameObject? _board;
    public IReadOnlyList<CrownLook> _crowns = CrownLook.Tiers;
    public List<UserProfile> _users = [];

    /// <summary>"Loading" while a board is on its way, "offline" when none came; hidden otherwise.</summary>
    public Text? Status;

    private readonly List<LeaderBoardRowPresentor> _rows = [];

    public IReadOnlyList<LeaderBoardRowPresentor> Rows => _rows;

    public override void OnEnable()
    {
        if (!LeaderBoard.Alive())
            return;
        LeaderBoard!.OnUsersLoaded += PlacementRow;
        LeaderBoard.Reload();
        ShowStatus(LeaderBoard.Loading ? "Leaderboard_Loading" : null);
    }

    public override void OnDisable()
    {
        if (LeaderBoard.Alive())
            LeaderBoard!.OnUsersLoaded -= PlacementRow;
    }

    public void PlacementRow(List<UserProfile> users)
    {
        LeaderBord.SetCoinsСoef(World);
        World.Log.Info("Длина листа загруженых пользователей: " + users.Count.ToString(CultureInfo.InvariantCulture));
        ClearRows();
        _users = users;
        string localId = World.Services.GameServices.LocalUserId;
        foreach (var user in users)
        {
            var row = AddRow();
            row?.SetParametrs(user, Crown(user.Rank));
            if (row != null && localId.Length > 0 && user.ID == localId)
                row.SetLocalUserParametrs();
        }
        LocalUser();
        if (coifInfo.Alive())
            coifInfo!.Value = GetCoefInfo();
        PlacementTestRow();
        ShowStatus(users.Count == 0 ? "Leaderboard_Offline" : null);
    }

    public void ShowLeaderBoard(bool active)
    {
        if (_board.Alive())
            _board!.SetActive(active);
    }

    public string GetCoefInfo() => GameManager.CoefInfo(LeaderBord.CoinsСoef);

    private void LocalUser()
    {
        string score = GetLocalUserScore();
        int rank = GetLocalUserRank();
        if (!_localUser.Alive())
            return;
        _localUser!.GameObject.SetActive(rank > Lines);
        if (rank <= Lines)
            return;
        string name = World.Services.GameServices.LocalUserName;
        if (score != "0")
            _localUser.SetParametrs(rank.ToString(CultureInfo.InvariantCulture), name, score, Crown(rank));
        else
            _localUser.SetParametrs("0", name, score);
        _localUser.SetLocalUserParametrs();
    }

    private UserProfile? LocalRow()
    {
        string id = World.Services.GameServices.LocalUserId;
        foreach (var user in _users)
            if (id.Length > 0 && user.ID == id)
                return user;
        return null;
    }

    private string GetLocalUserScore() => LocalRow()?.Score.ToString(CultureInfo.InvariantCulture) ?? "0";

    private int GetLocalUserRank() => LocalRow()?.Rank ?? 0;

    /// <summary>Fills the list to 30 lines with placeholders.</summary>
    private void PlacementTestRow()
    {
        for (int rank = _users.Count + 1; rank <= Lines; rank++)
            AddRow()?.SetParametrs(new UserProfile(rank, 0, "10", "Test"), Crown(rank));
    }

    private CrownLook Crown(int rank) => _crowns[CrownLook.IndexFor(rank)];

    private LeaderBoardRowPresentor? AddRow()
    {
        if (RowTemplate == null || !_contentPlace.Alive())
            return null;
        var row = Instantiate(RowTemplate, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, _contentPlace!.Transform).GetComponent<LeaderBoardRowPresentor>();
        if (row != null)
            _rows.Add(row);
        return row;
    }

    private void ClearRows()
    {
        foreach (var row in _rows)
            if (row.Alive())
                Destroy(row.GameObject);
        _rows.Clear();
    }

    private void ShowStatus(string? key)
    {
        if (!Status.Alive())
            return;
        Status!.GameObject.SetActive(key != null);
        if (key != null)
            Status.Value = LocalizationManager.Text(key);
    }
}
