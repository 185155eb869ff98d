/*
 * Builds a leaderboard panel on a canvas of its own from entries that are already ranked and cut
 * to a range, and takes it down again on Escape or the close button. LocalGameServices calls Show,
 * which replaces an open screen, lays out the rows and then attaches this component to the
 * canvas's object. The entries and names are read only while Show runs, so an open screen keeps
 * its scores until Show is called again.
 */
using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;
using Shamble.Platform.UI;

namespace Shamble.Platform.Services;

/// <summary>The local game services' own leaderboard screen: the top rows and a close button, above the game's canvases.</summary>
public sealed class LocalLeaderboardScreen : Behaviour
{
    public const int SortOrder = 9_000;
    /// <summary>
    /// The number of ranks LocalGameServices asks for, from rank 1; Show itself draws every entry
    /// it is given and does not enforce this limit.
    /// </summary>
    public const int Rows = 30;
    public const string ObjectName = "GameServicesLeaderboard";

    /// <summary>
    /// Set by Show just after the component is added, as is CloseButton, so neither may be used
    /// before Show returns.
    /// </summary>
    public VerticalList List { get; private set; } = null!;

    public Button CloseButton { get; private set; } = null!;

    internal static LocalLeaderboardScreen Show(World world, IReadOnlyList<LeaderboardEntry> scores, LeaderboardEntry? local, string localUserId, IReadOnlyDictionary<string, string> names)
    {
        // An open screen is destroyed first, so asking again shows the new scores instead of
        // stacking a second canvas.
        if (world.FindObjectOfType<LocalLeaderboardScreen>() is { } open)
            world.Destroy(open.GameObject);

        var canvas = world.Ui.CreateCanvas(ObjectName, SortOrder);
        var root = canvas.Transform;
        UiFactory.CreateImage(root, "Backdrop", new Color(0f, 0f, 0f, 0.85f)).Stretch();
        var panel = UiFactory.CreateImage(root, "Panel", new Color(0.12f, 0.13f, 0.12f, 0.98f));
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 640f), new Vector2(0.5f, 0.5f));
        var title = UiFactory.CreateText(panel.Transform, "Title", world.App.Text("Leaderboard_Title", "Leaderboard"), 40f);
        title.Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(560f, 56f), new Vector2(0.5f, 1f));

        var list = UiFactory.CreateVerticalList(panel.Transform, "Rows", spacing: 2f);
        list.AnchorMin = new Vector2(0f, 0f);
        list.AnchorMax = new Vector2(1f, 1f);
        list.AnchoredPosition = new Vector2(0f, -8f);
        list.SizeDelta = new Vector2(-32f, -176f);
        foreach (var entry in scores)
            AddRow(list.Transform, entry, names, entry.UserId == localUserId);
        if (scores.Count == 0)
            UiFactory.CreateText(list.Transform, "Empty", world.App.Text("Leaderboard_Empty", "No scores yet"), 26f).SizeDelta = new Vector2(0f, 40f);

        // A player within the listed ranks is already highlighted there. One ranked 42nd, with
        // only ranks 1 to 30 listed, gets a separate row above the close button: the button spans
        // 16 to 72 from the panel's bottom, and this row starts at 88.
        if (local != null && !ContainsUser(scores, localUserId))
        {
            var own = UiFactory.CreatePanel(panel.Transform, "OwnRow");
            own.Place(new Vector2(0.5f, 0f), new Vector2(0f, 88f), new Vector2(576f, 36f), new Vector2(0.5f, 0f));
            AddRowContent(own.Transform, local, names, highlight: true);
        }

        // The component goes on the canvas's own object, so destroying that object removes the
        // whole screen. It must exist before the button, whose click handler is its Close method.
        var screen = canvas.GameObject.AddComponent<LocalLeaderboardScreen>();
        screen.List = list;
        screen.CloseButton = UiFactory.CreateButton(panel.Transform, "Close", world.App.Text("Leaderboard_Close", "Close"), screen.Close);
        screen.CloseButton.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(200f, 56f), new Vector2(0.5f, 0f));
        return screen;
    }

    public override void Update()
    {
        if (World.Input.WasKeyPressed(Input.Key.Escape))
            Close();
    }

    public void Close() => World.Destroy(GameObject);

    private static bool ContainsUser(IReadOnlyList<LeaderboardEntry> scores, string userId)
    {
        foreach (var entry in scores)
            if (entry.UserId == userId)
                return true;
        return false;
    }

    private static void AddRow(Transform list, LeaderboardEntry entry, IReadOnlyDictionary<string, string> names, bool highlight)
    {
        var row = UiFactory.CreatePanel(list, $"Row{entry.Rank}");
        row.SizeDelta = new Vector2(0f, 36f);
        AddRowContent(row.Transform, entry, names, highlight);
    }

    private static void AddRowContent(Transform row, LeaderboardEntry entry, IReadOnlyDictionary<string, string> names, bool highlight)
    {
        UiFactory.CreateDecoration(row, "Background", highlight ? new Color(1f, 1f, 1f, 0.27f) : new Color(1f, 1f, 1f, 0.05f)).Stretch();
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        AddColumn(row, "Rank", entry.Rank.ToString(invariant), 0f, 0.15f, TextAlign.Left);
        // A player without a known name is shown by id.
        AddColumn(row, "Name", names.TryGetValue(entry.UserId, out var name) ? name : entry.UserId, 0.15f, 0.75f, TextAlign.Left);
        AddColumn(row, "Score", entry.Value.ToString(invariant), 0.75f, 1f, TextAlign.Right);
    }

    /// <summary>A label filling the row between the fractions <paramref name="from"/> and <paramref name="to"/> of its width.</summary>
    private static void AddColumn(Transform row, string name, string value, float from, float to, TextAlign align)
    {
        var label = UiFactory.CreateText(row, name, value, 24f, align);
        label.AnchorMin = new Vector2(from, 0f);
        label.AnchorMax = new Vector2(to, 1f);
        // With no extra size the label spans exactly its anchors: in the 576 wide own row, the
        // name column from 0.15 to 0.75 runs from 86.4 to 432.
        label.SizeDelta = Vector2.Zero;
    }
}
