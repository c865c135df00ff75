using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Finish;

/// <summary>Whole level scenes, headless: the bike crosses the real finish trigger and the panel plays out.</summary>
public class LevelFinishTests
{
    private static GameHost Level(int number)
    {
        var game = new GameHost();
        TorqueTrails.Content.GameScenes.RegisterAll(game);
        game.Start(number + 1);
        game.Frames(2);
        Assert.True(game.Input.ClickByName("GoButton"));
        game.Frames(2);
        return game;
    }

    /// <summary>Brings the finish line to the bike where it stands, so the physics world reports the crossing.</summary>
    private static void BringFinishToBike(GameHost game)
    {
        var scene = game.ActiveScene!;
        var bike = scene.FindWithTag("MotorcycleM")!;
        var finish = (Behaviour?)scene.FindObjectOfType<FinishScript>() ?? scene.FindObjectOfType<FinishTrigMine>()!;
        finish.Transform.Position = bike.Transform.Position;
    }

    private static string Text(GameHost game, string path) => game.ActiveScene!.Find(path)!.GetComponent<Text>()!.Value;

    [Fact]
    public void Forest_level_one_finishes_through_its_trigger_and_the_panel_ends_on_the_halved_values()
    {
        var game = Level(1);
        var finish = game.ActiveScene!.FindObjectOfType<FinishScript>()!;
        game.Seconds(3);
        BringFinishToBike(game);
        Assert.True(game.RunUntil(() => finish.finished, 30));
        var run = game.ActiveScene!.FindObjectOfType<TimerScript>(includeInactive: true)!.internalTimer;

        Assert.True(game.RunUntil(() => finish.Result?.IsDone == true, 60 * 15));
        game.Seconds(3);
        // Three lives, no flip: two stars; 1000 + 600 paid half.
        Assert.Equal(2, finish.starsEarned);
        Assert.Equal(800, game.Prefs.GetInt("ca"));
        Assert.Equal((int)run, game.Prefs.GetInt("2"));
        Assert.Equal(2, game.Prefs.GetInt("4"));
        Assert.Equal(1, game.Prefs.GetInt("81"));
        Assert.Equal(2, game.Prefs.GetInt("wones"));
        Assert.Equal("500", Text(game, "Canvas/LevelComplete/Window/LifeRow/LifeValue"));
        Assert.Equal("300", Text(game, "Canvas/LevelComplete/Window/StarRow/StarValue"));
        Assert.Equal("800", Text(game, "Canvas/LevelComplete/Window/CoinsRow/CoinsValue"));
        Assert.Equal("150", Text(game, "Canvas/LevelComplete/Window/StuntRow/StuntValue"));
        Assert.Equal($"00 : 0{(int)run}", Text(game, "Canvas/LevelComplete/Window/TimeRow/TimeValue"));
        var slots = game.ActiveScene!.Find("Canvas/LevelComplete/Window/StarSlots")!.Transform;
        Assert.Equal([false, true, true, false], Enumerable.Range(0, 4).Select(i => slots.GetChild(i).GetChild(0).SceneObject.ActiveSelf));
    }

    [Fact]
    public void Coal_level_one_pays_the_whole_bonus_while_its_rows_end_on_the_halves()
    {
        var game = Level(9);
        var finish = game.ActiveScene!.FindObjectOfType<FinishTrigMine>()!;
        Assert.Null(game.ActiveScene!.FindObjectOfType<FinishScript>());
        game.Seconds(2);
        BringFinishToBike(game);
        Assert.True(game.RunUntil(() => finish.finished, 30));
        Assert.True(game.RunUntil(() => finish.Result?.IsDone == true, 60 * 15));
        game.Seconds(3);
        // Level 9 wants a slow run: full lives only, one star; 1000 + 300 paid whole.
        Assert.Equal(1, finish.starsEarned);
        Assert.Equal(1300, game.Prefs.GetInt("ca"));
        Assert.Equal(1, game.Prefs.GetInt("wtwos"));
        Assert.Equal(1, game.Prefs.GetInt(Keys.Unlock(29)));
        Assert.Equal("500", Text(game, "Canvas/LevelComplete/Window/LifeRow/LifeValue"));
        Assert.Equal("150", Text(game, "Canvas/LevelComplete/Window/StarRow/StarValue"));
        Assert.Equal("650", Text(game, "Canvas/LevelComplete/Window/CoinsRow/CoinsValue"));
        var slots = game.ActiveScene!.Find("Canvas/LevelComplete/Window/StarSlots")!.Transform;
        Assert.Equal([true, false, false, false], Enumerable.Range(0, 4).Select(i => slots.GetChild(i).GetChild(0).SceneObject.ActiveSelf));
    }
}
