using System.Numerics;
using Shamble.Game.Economy;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;
using static Shamble.Game.Scenes.CityHud;

namespace Shamble.Game.Scenes;

/// <summary>
/// The leaderboard window of the menu, in place of the menu's buttons: the 30 lines of the board
/// in a scrolling list (rank, crown, name, score), the local player's own line when they rank
/// below 30, the badge-multiplier message, a status line while loading or offline, the button
/// for the game services' own screen, and the way back. The screen asks its loader for a fresh
/// board each time it opens. The menu's leaderboard button carries the crown badge.
/// </summary>
public static class LeaderboardWindow
{
    public const float Width = 520f;
    public const float Height = 600f;
    private const float RowHeight = 30f;

    public static LeaderBoardPresentor Build(Transform root, GameObject commands, Button open)
    {
        var window = Window(root, "LeaderboardWindow", new Vector2(Width, Height), out var panel);
        // The loader stays awake with the menu, so the first board loads while the menu shows.
        var loader = new GameObject(root.GameObject.World, "LeaderboardLoader", root).AddComponent<LeaderBoardInitialezed>();
        var screen = window.AddComponent<LeaderBoardPresentor>();
        Localized(Label(panel, "LeaderboardTitle", "", 32f, new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(Width - 40f, 44f)), "Leaderboard_Title").Color = Gold;

        var services = UiFactory.CreateButton(panel, "ServicesButton");
        services.Place(new Vector2(1f, 1f), new Vector2(-16f, -70f), new Vector2(160f, 36f));
        services.TargetGraphic!.Sprite = Rounded;
        Localized(services.Transform.Find("Label")!.GameObject.GetComponent<Text>()!, "Leaderboard_Services").FontSize = 16f;
        services.AddListener(services.GameObject.AddComponent<LeaderBoardBtn>().ShowLeaderboard);

        var list = UiFactory.CreateVerticalList(panel, "Rows", spacing: 2f);
        list.Place(new Vector2(0.5f, 1f), new Vector2(0f, -114f), new Vector2(Width - 40f, 12 * (RowHeight + 2f)), new Vector2(0.5f, 1f));
        var status = Localized(Label(panel, "Status", "", 22f, new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(Width - 60f, 70f)), "Leaderboard_Loading");
        status.Wrap = true;
        status.Color = new Color(1f, 1f, 1f, 0.85f);

        var localRow = UiFactory.CreatePanel(panel, "LocalUserRow");
        localRow.Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(Width - 40f, RowHeight), new Vector2(0.5f, 0f));
        var local = FillRow(localRow.GameObject);
        localRow.GameObject.SetActive(false);

        var coef = Label(panel, "CoefInfo", "", 16f, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(Width - 40f, 52f));
        coef.Wrap = true;
        coef.MinFontSize = 12f;
        coef.Color = Gold;

        var back = WindowButton(panel, "LeaderboardBack", "Hud_Back", Vector2.Zero);
        back.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(240f, 56f), new Vector2(0.5f, 0f));

        screen.RowTemplate = Row;
        screen._contentPlace = list.GameObject;
        screen._localUser = local;
        screen.coifInfo = coef;
        screen.LeaderBoard = loader;
        screen._board = window;
        screen.Status = status;
        loader.btn = open.GameObject;
        open.GameObject.SetActive(false);   // until the first board has loaded

        // The crown badge: the player's rank tier on the button that opens the board.
        var crown = Icon(open.Transform, "CrownBadge", Gold, CrownLook.Tiers[0].Sprite, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(30f, 30f));
        crown.GameObject.AddComponent<CrownPresentorUI>();

        open.AddListener(() =>
        {
            commands.SetActive(false);
            screen.ShowLeaderBoard(true);
        });
        back.AddListener(() =>
        {
            screen.ShowLeaderBoard(false);
            commands.SetActive(true);
        });
        window.SetActive(false);
        return screen;
    }

    /// <summary>One line of the board.</summary>
    public static readonly Template Row = new("LeaderboardRow", row =>
    {
        row.AddComponent<Widget>().SizeDelta = new Vector2(0f, RowHeight);
        FillRow(row);
    });

    private static LeaderBoardRowPresentor FillRow(GameObject row)
    {
        var t = row.Transform;
        var background = UiFactory.CreateDecoration(t, "Background", new Color(1f, 1f, 1f, 0.05f), Rounded);
        background.Stretch();
        var rank = Label(t, "Rank", "", 18f, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(50f, RowHeight), TextAlign.Right);
        var crown = Icon(t, "Crown", Gold, CrownLook.Tiers[0].Sprite, new Vector2(0f, 0.5f), new Vector2(66f, 0f), new Vector2(22f, 22f));
        var name = Label(t, "Name", "", 18f, new Vector2(0f, 0.5f), new Vector2(98f, 0f), new Vector2(260f, RowHeight), TextAlign.Left);
        name.MinFontSize = 11f;
        var score = Label(t, "Score", "", 18f, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(110f, RowHeight), TextAlign.Right);
        var presentor = row.AddComponent<LeaderBoardRowPresentor>();
        presentor._rank = rank;
        presentor._userName = name;
        presentor._score = score;
        presentor._backGround = background;
        presentor._crown = crown;
        return presentor;
    }
}
