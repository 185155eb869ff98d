/*
 * Builds the pause window on a bare canvas, without registering the game or loading a scene, and
 * adds a page to it. It then opens the page and goes back through the buttons that AddPage
 * returned.
 */
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;

namespace Shamble.Game.Tests.Scenes;

[Collection("Game")]
public sealed class PauseWindowTests
{
    [Fact]
    public void An_added_page_gets_a_button_above_the_way_to_the_menu_that_opens_it_and_a_back_button()
    {
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { RethrowExceptions = true });
        var pause = PauseWindow.Build(host.World.Ui.CreateCanvas("HUD").Transform);
        var page = pause.AddPage("SettingsPage", "Hud_Settings", "Hud_Settings");
        host.Step();

        var buttons = pause.Buttons.Transform;
        // The names are read in child order, so this also fixes the place of the new button: after
        // the shop and before the menu.
        Assert.Equal(["ResumeButton", "ShopButton", "SettingsPageButton", "MenuButton"],
            Enumerable.Range(0, buttons.ChildCount).Select(i => buttons.GetChild(i).GameObject.Name));

        pause.Menu.PauseON();
        page.OpenButton.Click();
        Assert.True(page.Page.ActiveSelf);
        Assert.False(pause.Menu.PauseButtonsObj!.ActiveSelf);

        page.BackButton.Click();
        Assert.False(page.Page.ActiveSelf);
        Assert.True(pause.Menu.PauseButtonsObj.ActiveSelf);
        // Back leads to the pause page and does not resume the game.
        Assert.True(pause.Menu.pause);
    }
}
