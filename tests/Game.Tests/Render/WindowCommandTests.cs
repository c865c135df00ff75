/*
 * Drives the menu through a harness and checks how closing the window and pressing Escape map onto
 * its buttons. CloseTarget and BackTarget give the name of the button that the command would press
 * on the present screen, or null when there is none, while RequestClose acts on the close itself.
 * Most cases start from Home, and the waits between steps let a dialog finish opening or closing
 * before the next target is read.
 */
using TorqueTrails.Game.Tests.Menu;
using TorqueTrails.Render;

namespace TorqueTrails.Game.Tests.Render;

public class WindowCommandTests
{
    /// <summary>The menu past its splash card and the first start's consent prompt: the home screen.</summary>
    private static MenuHarness Home()
    {
        var m = new MenuHarness().EnterMenu();
        // Outlasts the splash card. The consent prompt then has to be answered, because both
        // targets are null while it is up.
        m.Wait(10.2f);
        Assert.True(m.Click("ConsentDenyButton"));
        return m;
    }

    [Fact]
    public void Closing_the_window_on_the_home_screen_asks_first_and_a_second_close_quits()
    {
        var m = Home();
        Assert.Equal("ExitButton", WindowCommands.CloseTarget(m.Host));
        WindowCommands.RequestClose(m.Host);
        m.Wait(0.3f);
        Assert.True(m.Find("ExitCanvas/ExitDialog/Panel").ActiveSelf);
        Assert.False(m.Host.Services.Application.QuitRequested);

        // The exit dialog is open by now, so this close is taken as the confirmation and needs no
        // click on a button.
        WindowCommands.RequestClose(m.Host);
        Assert.True(m.Host.Services.Application.QuitRequested);
    }

    [Fact]
    public void Closing_the_window_under_the_splash_card_or_off_the_home_screen_quits()
    {
        var splash = new MenuHarness().EnterMenu();
        Assert.Null(WindowCommands.CloseTarget(splash.Host));

        var selection = Home();
        selection.OpenSelection();
        WindowCommands.RequestClose(selection.Host);
        Assert.True(selection.Host.Services.Application.QuitRequested);
    }

    [Fact]
    public void Escape_goes_back_through_the_exit_and_info_dialogs()
    {
        var m = Home();
        Assert.Equal("ExitButton", WindowCommands.BackTarget(m.Host));
        Assert.True(m.Click("ExitButton"));
        m.Wait(0.3f);
        Assert.Equal("ExitNoButton", WindowCommands.BackTarget(m.Host));
        Assert.True(m.Click("ExitNoButton"));
        m.Wait(0.3f);

        Assert.True(m.Click("InfoButton"));
        m.Wait(0.5f);
        Assert.Equal("InfoBackButton", WindowCommands.BackTarget(m.Host));
    }

    [Fact]
    public void Escape_closes_the_low_currency_dialog_before_leaving_the_selection_screen()
    {
        var m = Home();
        m.OpenSelection();
        Assert.Equal("SelectionBackButton", WindowCommands.BackTarget(m.Host));
        Assert.True(m.Click("DesertWorldButton"));
        m.Wait(0.5f);
        // The dialog lies over the selection screen and takes Escape first; the same key leads
        // back to SelectionBackButton once it is closed.
        Assert.Equal("LowCurrencyCloseButton", WindowCommands.BackTarget(m.Host));
        Assert.True(m.Click("LowCurrencyCloseButton"));
        m.Wait(0.5f);
        Assert.False(m.InputOn("LowCurrencyCanvas"));
        Assert.Equal("SelectionBackButton", WindowCommands.BackTarget(m.Host));
    }

    [Fact]
    public void Escape_skips_the_splash_card_and_presses_nothing_under_the_consent_prompt()
    {
        var m = new MenuHarness().EnterMenu();
        Assert.Equal("Splash", WindowCommands.BackTarget(m.Host));
        m.Wait(10.2f);
        Assert.True(m.Find("AdConsentHost/ConsentPrompt").ActiveInHierarchy);
        // The prompt offers no way back, so Escape cannot stand in for an answer.
        Assert.Null(WindowCommands.BackTarget(m.Host));
        Assert.Null(WindowCommands.CloseTarget(m.Host));
    }
}
