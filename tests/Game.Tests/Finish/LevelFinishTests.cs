/*
 * Plays registered level scenes without a display and checks the finish from the physics contact
 * to the texts on the result panel. Level starts a scene and presses Go, BringFinishToBike moves
 * the finish line onto the bike, and the test steps frames until the finish reports a crossing or
 * its result sequence is done. Expected figures are worked out from the lives left at the
 * crossing, because the physics decides how the short ride goes. The panel's drawing order and the
 * mine's stop zone are checked in the same scenes.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Finish;

/// <summary>Whole level scenes, headless: the bike crosses the real finish trigger and the panel plays out.</summary>
public class LevelFinishTests
{
    private static GameHost Level(int number)
    {
        var game = new GameHost();
        TorqueTrails.Content.GameScenes.RegisterAll(game);
        // Scene indices run one ahead of level numbers, so level 1 starts scene 2.
        game.Start(number + 1);
        game.Frames(2);
        // Asserting the click makes a missing or blocked button fail here and not as a puzzling
        // timeout later.
        Assert.True(game.Input.ClickByName("GoButton"));
        game.Frames(2);
        return game;
    }

    /// <summary>Brings the finish line to the bike where it stands, so the physics world reports the crossing.</summary>
    private static void BringFinishToBike(GameHost game)
    {
        var scene = game.ActiveScene!;
        var bike = scene.FindWithTag("MotorcycleM")!;
        // The forest script is looked for first; a coal level has none, so the search falls
        // through to the mine's.
        var finish = (Behaviour?)scene.FindObjectOfType<FinishScript>() ?? scene.FindObjectOfType<FinishTrigMine>()!;
        // This only moves the line. The crossing is reported on a later frame, so callers must run
        // the game afterwards.
        finish.Transform.Position = bike.Transform.Position;
    }

    private static string Text(GameHost game, string path) => game.ActiveScene!.Find(path)!.GetComponent<Text>()!.Value;

    [Fact]
    public void The_goals_lit_are_the_goals_met_with_the_riding_interface_put_away()
    {
        // Level 3 crossed a second in with all lives and no flip: the lives and time goals, not the flip between them.
        var game = Level(3);
        var finish = game.ActiveScene!.FindObjectOfType<FinishScript>()!;
        game.Seconds(1);
        BringFinishToBike(game);
        Assert.True(game.RunUntil(() => finish.Result?.IsDone == true, 60 * 15));
        // The count alone cannot tell which goals were met, so the lit colours below check each
        // goal by its place.
        Assert.Equal(2, finish.starsEarned);
        var goals = game.ActiveScene!.Find("Canvas/LevelComplete/Window/StarGoals")!.GetComponent<ResultGoals>()!;
        Assert.Equal([true, false, true], goals.stars.Select(i => i!.Color == goals.lit));
    }

    [Fact]
    public void Forest_level_one_finishes_through_its_trigger_and_the_panel_ends_on_the_halved_values()
    {
        var game = Level(1);
        var finish = game.ActiveScene!.FindObjectOfType<FinishScript>()!;
        game.Seconds(1);
        BringFinishToBike(game);
        // Stops at the crossing, within 30 frames, so the time and lives read next are the ones
        // the finish rated.
        Assert.True(game.RunUntil(() => finish.finished, 30));
        // The finish hides the riding interface, so a search of active objects alone could miss
        // the clock and the lives.
        var run = game.ActiveScene!.FindObjectOfType<TimerScript>(includeInactive: true)!.internalTimer;
        var lives = game.ActiveScene!.FindObjectOfType<LifeScript>(includeInactive: true)!.lives;

        Assert.True(game.RunUntil(() => finish.Result?.IsDone == true, 60 * 15));
        game.Seconds(3);
        // No flip: two stars with all lives, else one; the bonus is paid half.
        var stars = lives == 3 ? 2 : 1;
        // Lives are read and not assumed. All three give (1000 + 600) / 2 = 800 coins, two give
        // (700 + 300) / 2 = 500.
        var life = FinishBonus.LifeBonus(lives);
        Assert.Equal(stars, finish.starsEarned);
        Assert.Equal((life + 300 * stars) / 2, game.Prefs.GetInt("ca"));
        // Level 1 has key 2 and the next level key 3, so the time is under 2, the stars under 2
        // squared and the unlock under 3 to the fourth, 81.
        Assert.Equal((int)run, game.Prefs.GetInt("2"));
        Assert.Equal(stars, game.Prefs.GetInt("4"));
        Assert.Equal(1, game.Prefs.GetInt("81"));
        Assert.Equal(stars, game.Prefs.GetInt("wones"));
        Assert.Equal(Keys.Decimal(life / 2), Text(game, "Canvas/LevelComplete/Window/LifeRow/LifeValue"));
        Assert.Equal(Keys.Decimal(150 * stars), Text(game, "Canvas/LevelComplete/Window/StarRow/StarValue"));
        Assert.Equal(Keys.Decimal((life + 300 * stars) / 2), Text(game, "Canvas/LevelComplete/Window/CoinsRow/CoinsValue"));
        Assert.Equal("0 flips · 0.0 s in the air", Text(game, "Canvas/LevelComplete/Window/StuntRow/StuntValue"));
        // The goals met light beside the stars: the finish, and the lives one with all lives.
        var goals = game.ActiveScene!.Find("Canvas/LevelComplete/Window/StarGoals")!.GetComponent<ResultGoals>()!;
        Assert.Equal([true, stars == 2, false], goals.stars.Select(i => i!.Color == goals.lit));

        // The doubled reward's button says no video is offered, pays nothing, and its bubble blocks no button.
        var coins = game.Prefs.GetInt("ca");
        Assert.True(game.Input.ClickByName("DoubleRewardButton"));
        var toast = game.ActiveScene!.Find("Canvas/LevelComplete/Window/DoubleRewardButton/Toast")!.GetComponent<Animator>()!;
        Assert.True(toast.GetBool("toast"));
        Assert.Equal(coins, game.Prefs.GetInt("ca"));
        // The bubble is open at this moment, so a button lying under it would show up as not
        // pressable.
        foreach (var b in new[] { "RetryButton", "HomeButton", "NextButton" })
        {
            var button = game.ActiveScene!.Find("Canvas/LevelComplete/Window/" + b)!.GetComponent<Button>()!;
            Assert.True(game.Input.Focus.Pressable(button), b);
        }
        // The fixed 0 before the seconds fits only a run shorter than ten seconds, which this
        // brief ride is.
        Assert.Equal($"00 : 0{(int)run}", Text(game, "Canvas/LevelComplete/Window/TimeRow/TimeValue"));
        var slots = game.ActiveScene!.Find("Canvas/LevelComplete/Window/StarSlots")!.Transform;
        // Forest stars start at index 1. Index 3 stays dark because no flip was made, and index 2
        // depends on the lives.
        Assert.Equal([false, true, stars == 2, false], Enumerable.Range(0, 4).Select(i => slots.GetChild(i).GetChild(0).SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void The_result_panels_confetti_draws_under_every_word_and_button_of_it(int level)
    {
        // The interface draws an object, then its children in order: a word drawn before the confetti sits under it.
        var game = Level(level);
        var panel = game.ActiveScene!.Find("Canvas/LevelComplete")!;
        var order = new List<SceneObject>();
        // Lists the panel in drawing order, parent first and then children by index, so a later
        // place in the list means drawn further on top.
        void Walk(Transform t)
        {
            order.Add(t.SceneObject);
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(panel.Transform);
        // Pieces are recognised by their parent's name. The search gives -1 when it finds none, so
        // the next check fails if that name changes.
        var lastPiece = order.FindLastIndex(o => o.Transform.Parent?.Name == "Confetti");
        Assert.True(lastPiece > 0);
        // If the earliest word or button comes after the last piece, the later ones do too, so one
        // comparison covers the panel.
        var firstWord = order.FindIndex(o => o.GetComponent<Text>() != null || o.GetComponent<Button>() != null);
        Assert.True(firstWord > lastPiece, $"{order[firstWord].Name} draws under the confetti");
    }

    [Fact]
    public void Coal_level_one_pays_the_whole_bonus_and_its_rows_end_on_it()
    {
        var game = Level(9);
        var finish = game.ActiveScene!.FindObjectOfType<FinishTrigMine>()!;
        // BringFinishToBike prefers a forest finish when there is one, so its absence also ensures
        // that the mine's line is the one moved.
        Assert.Null(game.ActiveScene!.FindObjectOfType<FinishScript>());
        game.Seconds(1);
        BringFinishToBike(game);
        Assert.True(game.RunUntil(() => finish.finished, 30));
        var lives = game.ActiveScene!.FindObjectOfType<LifeScript>(includeInactive: true)!.lives;
        Assert.True(game.RunUntil(() => finish.Result?.IsDone == true, 60 * 15));
        game.Seconds(3);
        // Level 9 wants a slow run: only the lives star can come, and the whole bonus is paid.
        var stars = lives == 3 ? 1 : 0;
        // Nothing is halved here: three lives and one star give 1000 + 300 = 1300, two lives and
        // no star give 700.
        var total = FinishBonus.LifeBonus(lives) + 300 * stars;
        Assert.Equal(stars, finish.starsEarned);
        Assert.Equal(total, game.Prefs.GetInt("ca"));
        Assert.Equal(stars, game.Prefs.GetInt("wtwos"));
        // The next level, with key 29, opens even when the run earned no star.
        Assert.Equal(1, game.Prefs.GetInt(Keys.Unlock(29)));
        Assert.Equal(Keys.Decimal(FinishBonus.LifeBonus(lives)), Text(game, "Canvas/LevelComplete/Window/LifeRow/LifeValue"));
        Assert.Equal(Keys.Decimal(total), Text(game, "Canvas/LevelComplete/Window/CoinsRow/CoinsValue"));
        var slots = game.ActiveScene!.Find("Canvas/LevelComplete/Window/StarSlots")!.Transform;
        // The mine's single possible star sits at index 0, where the forest leaves its slot dark.
        Assert.Equal([stars == 1, false, false, false], Enumerable.Range(0, 4).Select(i => slots.GetChild(i).GetChild(0).SceneObject.ActiveSelf));
        // The mine has no doubled reward, so the panel offers none.
        Assert.Null(game.ActiveScene!.Find("Canvas/LevelComplete/Window/DoubleRewardButton"));
    }

    [Fact]
    public void The_mine_stop_zone_takes_out_the_run_manager_and_the_controls_and_locks_the_wheels()
    {
        var game = Level(12);
        var scene = game.ActiveScene!;
        var stop = scene.FindObjectOfType<FinshTrig>()!;
        // Kept from before the crossing, so the same object can be watched while it is switched
        // off.
        var controller = stop._instInputMang!;
        Assert.True(stop._inslvlMang!.SceneObject.ActiveSelf);
        // Puts the zone on the bike instead of riding to it; the contact follows within the next
        // frames.
        stop.Transform.Position = scene.FindWithTag("MotorcycleM")!.Transform.Position;
        Assert.True(game.RunUntil(() => !controller.SceneObject.ActiveSelf, 30));
        Assert.False(stop._inslvlMang.SceneObject.ActiveSelf);
        // Tests the one flag and not the whole value, so other constraints on a wheel do not
        // matter.
        Assert.True(controller.rearWheel!.Constraints.HasFlag(RigidbodyConstraints.FreezeRotation));
        Assert.True(controller.frontWheel!.Constraints.HasFlag(RigidbodyConstraints.FreezeRotation));
    }
}
