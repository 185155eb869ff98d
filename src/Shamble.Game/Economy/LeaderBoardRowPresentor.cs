/*
 * Fills one leaderboard line with text and a crown. Both overloads that take a crown end in the
 * three-string one, which writes the labels. Highlighting is a separate step that touches only the
 * background, so refilling a row keeps its highlight.
 */
using System.Globalization;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Economy;

/// <summary>One line of the leaderboard screen: rank, name, score and the rank tier's crown.</summary>
public sealed class LeaderBoardRowPresentor : Behaviour
{
    /// <summary>The local player's row stands out in white at this opacity.</summary>
    public static readonly Color LocalHighlight = new(1f, 1f, 1f, 0.27f);

    public Text? _rank;
    public Text? _userName;
    public Text? _score;
    public Image? _backGround;
    public Image? _crown;

    public void SetParametrs(UserProfile profile, CrownLook crown) =>
        SetParametrs(profile.Rank.ToString(CultureInfo.InvariantCulture), profile.NickName, profile.Score.ToString(CultureInfo.InvariantCulture), crown);

    public void SetParametrs(string rank, string userName, string score, CrownLook crown)
    {
        // Must run before the crown is shown, because this overload hides it.
        SetParametrs(rank, userName, score);
        if (_crown.Alive())
        {
            _crown!.GameObject.SetActive(true);
            crown.Paint(_crown);
        }
    }

    /// <summary>
    /// Fills a line without a crown, hiding the one an earlier call may have shown.
    /// </summary>
    public void SetParametrs(string rank, string userName, string score)
    {
        World.Log.Info("Отображение параметров пользователя");
        SetText(_rank, rank);
        SetText(_userName, userName);
        SetText(_score, score);
        if (_crown.Alive())
            _crown!.GameObject.SetActive(false);
    }

    public void SetLocalUserParametrs()
    {
        if (_backGround.Alive())
            _backGround!.Color = LocalHighlight;
    }

    /// <summary>
    /// A label that is unset or destroyed is skipped, so the other columns still fill.
    /// </summary>
    private static void SetText(Text? label, string value)
    {
        if (label.Alive())
            label!.Value = value;
    }
}
