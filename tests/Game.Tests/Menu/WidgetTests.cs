/*
 * Tests single widgets in small scenes built in code, without the real menu. The snap scroller
 * gets a scene with a marker and a row of items, and the test moves the panel by hand and runs
 * frames. The home page button gets a scene of its own beside the game's registered ones, so that
 * the scene it loads exists.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Menu;

public class WidgetTests
{
    /// <summary>A canvas with a centre marker and a horizontal panel of items 200 apart.</summary>
    private static (GameHost Host, ScrollRect Scroller, RectTransform Panel) Scroller(params float[] itemX)
    {
        var host = new GameHost();
        ScrollRect? scroller = null;
        RectTransform? panel = null;
        // The builder runs when Start loads the scene, so the two captured variables are filled
        // only after that call.
        host.Scenes.Register(0, "Scroll", s =>
        {
            var canvas = s.CreateUiObject("Canvas");
            canvas.AddComponent<Canvas>();
            var marker = s.CreateUiObject("Centre", canvas);
            panel = s.CreateUiObject("Panel", canvas).RectTransform!;
            // Items are children of the panel, so moving the panel carries them past the fixed
            // marker.
            var buttons = itemX.Select((x, i) =>
            {
                var b = s.CreateUiObject("Item" + i, panel.SceneObject);
                b.RectTransform!.AnchoredPosition = new Vector2(x, 0);
                return b.AddComponent<Button>();
            }).ToArray();
            scroller = s.CreateObject("Scroller").AddComponent<ScrollRect>();
            scroller.bttn = buttons;
            scroller._horzPannel = panel;
            scroller._centerToCompare = marker.RectTransform;
        });
        host.Start(0);
        host.RunHeadless(1);
        return (host, scroller!, panel!);
    }

    [Fact]
    public void The_snap_scroller_glides_to_the_nearest_item_only_while_switched_on_and_let_go()
    {
        var (host, scroller, panel) = Scroller(0, 200, 400);
        Assert.Equal(200, scroller.btnDistance);
        // At -230 the items lie at -230, -30 and 170, so item 1 is nearest. The scroller is still
        // switched off and must not move the panel.
        panel.AnchoredPosition = new Vector2(-230, 0);
        host.RunHeadless(30);
        Assert.Equal(-230, panel.AnchoredPosition.X);

        scroller.rectWorking = true;
        // During a drag the nearest item is still worked out, but the panel is left to the
        // player's hand.
        scroller.StartDrag();
        host.RunHeadless(30);
        Assert.Equal(1, scroller.minBttnum);
        Assert.Equal(-230, panel.AnchoredPosition.X);
        scroller.StopDrag();
        host.RunHeadless(60);
        // Item 1 sits at 200 in the panel, so -200 centres it. The glide may stop a little short,
        // hence the tolerance of 0.5.
        Assert.Equal(-200, panel.AnchoredPosition.X, 0.5f);
    }

    [Fact]
    public void Two_items_equally_near_the_centre_choose_the_later()
    {
        // Both items are 100 from the marker. Choosing index 1 pulls the panel left, towards -100.
        var (host, scroller, panel) = Scroller(-100, 100);
        scroller.rectWorking = true;
        host.RunHeadless(1);
        Assert.Equal(1, scroller.minBttnum);
        Assert.True(panel.AnchoredPosition.X < 0);
    }
}

public class HomePageTests
{
    [Fact]
    public void The_home_page_button_calls_the_bike_controllers_fixed_scene_operation()
    {
        var host = new GameHost();
        TorqueTrails.Content.GameScenes.RegisterAll(host);
        host.Scenes.Register(30, "Home page", s =>
        {
            // Nothing here hands the controller to HomePageScript, so the script has to find it in
            // the scene by itself.
            var input = s.CreateObject("InputManager");
            input.Tag = "InputManager";
            input.AddComponent<AccordController>();
            var canvas = s.CreateUiObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<PointerInput>();
            var button = s.CreateUiObject("HomePageButton", canvas);
            button.AddComponent<Button>();
            button.AddComponent<HomePageScript>();
        });
        host.Start(30);
        host.RunHeadless(1);
        Assert.True(host.Input.ClickByName("HomePageButton"));
        host.RunHeadless(1);
        // The build index 20 comes from the controller's operation; the test passes no target.
        Assert.Equal(20, host.Scenes.ActiveBuildIndex);
    }
}
