using TorqueTrails.Content.Menu;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content;

/// <summary>
/// The menu scene: a forest clearing with the bike, and over it the home screen, the info screen, the
/// world and level selection, the coin balance and the dialogs (low currency, exit, consent, splash).
/// </summary>
public static class MenuScene
{
    public static void Build(Scene scene)
    {
        var stage = MenuStage.Build(scene);

        // The controller first: its first start grants the starting coins before the coin text is filled.
        var controller = scene.CreateObject("MenuManager");
        var menu = controller.AddComponent<MenuManager>();
        var scroller = controller.AddComponent<ScrollRect>();
        var click = MenuSounds.AddClickSource(controller);
        var progress = scene.CreateObject("GameManager").AddComponent<GameManager>();
        progress.levels = Catalogue.Levels.Select(l => l.Number).ToArray();
        progress.primeLevelKeys = Catalogue.Levels.Select(l => l.LevelKey).ToArray();

        var options = MenuScreens.BuildOptions(scene);
        var home = MenuScreens.BuildHome(scene, menu, click, options);
        MenuScreens.BuildInfo(scene);
        var selection = MenuSelection.Build(scene, menu, click);
        var coins = MenuDialogs.BuildCoins(scene);
        var lowCurrency = MenuDialogs.BuildLowCurrency(scene, click);
        var exit = MenuDialogs.BuildExit(scene, menu);
        var ads = ExitAdsSetup.Attach(scene, menu);
        // A tap on a campaign's picture is reported for that campaign.
        exit.Tiles.ads = ads;
        Rewards.ConsentDialog.Attach(MenuDialogs.BuildConsentPlace(scene));
        Rewards.AchievementsOverlay.Build(scene);
        MenuDialogs.BuildPage(scene);
        MenuDialogs.BuildSplash(scene);

        menu.cameraOriginalTransform = stage.Home;
        menu.cmTransform = stage.Distant;
        menu.TweenInsufficient = lowCurrency.SceneObject.GetComponent<PositionTween>();
        menu.cashPannelBG = exit.Background;
        menu.exitAnim = exit.Anim;
        menu.ButtonOneAnimator = home.PlayAnim;
        menu.ButtonTwoAnimator = home.InfoAnim;
        menu.ButtonTHree = home.MoreAnim;
        menu._clickSound = click;
        menu._worldTwoObject = selection.Coal;
        menu._worldThreeObject = selection.Desert;
        menu.cashText = coins;
        progress.cashText = coins;
        foreach (var reward in scene.FindObjectsOfType<FreeCashScript>(includeInactive: true)) reward.cashText = coins;
        foreach (var reward in scene.FindObjectsOfType<ShowVideoAdScript>(includeInactive: true)) reward.coinText = coins;

        scroller._horzPannel = selection.ForestContainer;
        scroller.bttn = selection.ForestButtons;
        scroller._centerToCompare = selection.Centre;
    }
}
