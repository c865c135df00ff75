/*
 * Checks what a crossed finish line does in the forest, coal and desert worlds, without loading a
 * real level. FinishStage.Build assembles a small scene with the objects a finish works on, Cross
 * sets the run's figures and calls the trigger handler directly, and the tests then step frames to
 * follow the timed result sequence. Stars, progress and the stopped clock are settled inside the
 * crossing, while coins come about a second later and the rows after them. The forest and mine
 * finishes share this stage but differ in payout, star slots and the moment achievements are
 * checked.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Finish;

/// <summary>A finish line the test can cross without a physics world.</summary>
public sealed class CrossableFinish : FinishScript
{
    /// <summary>
    /// Exposes the inherited trigger handler, so a crossing happens inside the call and its
    /// immediate effects can be asserted before another frame runs.
    /// </summary>
    public void Cross(Collider c) => OnTriggerEnter(c);
}

/// <summary>
/// The mine's counterpart of CrossableFinish; FinishStage.Cross picks between the two by type.
/// </summary>
public sealed class CrossableMineFinish : FinishTrigMine
{
    public void Cross(Collider c) => OnTriggerEnter(c);
}

/// <summary>The pieces of a level a finish talks to, laid out with the tags and child indices it relies on.</summary>
internal sealed class FinishStage
{
    public required GameHost Game;
    public required FinishBase Finish;
    public required AccordController Controller;
    public required TimerScript Clock;
    public required LifeScript Lives;
    public required LevelCompleteBonus LifeRow;
    public required AchieveMentBonus StarRow;
    public required TotalBonus TotalRow;
    public required Animator Panel;
    public required SceneObject Background;
    public required SceneObject[] Hud;
    public required SceneObject[] Lit;
    public required Collider Bike;
    public required Collider Stranger;
    public required CollisionDetection RearWheel;
    public required List<ParticleEffect?> Effects;

    /// <summary>
    /// This cast and the next throw when the level belongs to the other finish: Mine fits coal
    /// levels, Forest fits the rest.
    /// </summary>
    public FinishScript Forest => (FinishScript)Finish;
    public FinishTrigMine Mine => (FinishTrigMine)Finish;
    public PrefsStore Prefs => Game.Prefs;

    public static FinishStage Build(int level, FakeAchievements? achievements = null)
    {
        var entry = Catalogue.Level(level);
        FinishStage? stage = null;
        var game = Fixtures.Host(s =>
        {
            var marker = s.CreateObject("LevelMarker");
            marker.Tag = "currentLevel";
            // The marker carries the level in its transform: number, own key and next key, with 0
            // when there is no next level. Level 4 gives (4, 7, 11). The angle set below tells the
            // world.
            marker.Transform.Position = new Vector3(level, entry.LevelKey, entry.NextLevelKey ?? 0);
            marker.Transform.EulerAngles = new Vector3(Catalogue.MarkerAngle(entry.Mode), 0, 0);

            var input = s.CreateObject("InputManager");
            input.Tag = "InputManager";
            var controller = input.AddComponent<AccordController>();
            var rear = s.CreateObject("RearWheel");
            var sensor = rear.AddComponent<CollisionDetection>();
            // The controller's ground sensor. The mine finish test sets its Groundedvar by hand to
            // choose between a bike on the ground and one in the air.
            controller._colDetobjone = sensor;
            controller.rearWheel = rear.AddComponent<Rigidbody>();
            // Starts the wheel spinning, so that being stopped at zero is a visible change.
            controller.rearWheel.AngularVelocity = new Vector3(0, 0, -30);

            var canvas = s.CreateUiObject("Canvas");
            canvas.Tag = "Canvas";
            canvas.AddComponent<Canvas>();
            // Siblings of the result panel that stand for the riding interface, which the finish
            // has to hide.
            var hud = Enumerable.Range(0, 3).Select(i => s.CreateUiObject($"Hud{i}", canvas)).ToArray();
            var clock = s.CreateUiObject("Clock", canvas).AddComponent<TimerScript>();
            var lives = s.CreateUiObject("Lives", canvas).AddComponent<LifeScript>();

            var bg = s.CreateUiObject("PanelBG", canvas);
            bg.SetActive(false);
            var panel = s.CreateUiObject("LevelComplete", canvas);
            panel.Tag = "LVC";
            var panelAnim = panel.AddComponent<Animator>();
            // The slots sit two levels below the panel, each with a Lit child at index 0 that
            // starts hidden. Position matters here: moving or inserting children changes which
            // star is lit.
            var starRow = s.CreateUiObject("Stars", s.CreateUiObject("Card", panel));
            var lit = new SceneObject[4];
            for (var i = 0; i < 4; i++)
            {
                var slot = s.CreateUiObject($"Slot{i}", starRow);
                lit[i] = s.CreateUiObject("Lit", slot);
                lit[i].AddComponent<Animator>();
                lit[i].SetActive(false);
            }
            // Text and Animator are added before T, so they are already on the object when the row
            // component arrives. The tests read the row's figure back from that Text.
            T Row<T>(string name) where T : Behaviour, new()
            {
                var o = s.CreateUiObject(name, panel);
                o.AddComponent<Text>();
                o.AddComponent<Animator>();
                return o.AddComponent<T>();
            }
            var lifeRow = Row<LevelCompleteBonus>("LifeBonus");
            var starBonus = Row<AchieveMentBonus>("StarBonus");
            var total = Row<TotalBonus>("TotalBonus");

            var effects = new List<ParticleEffect?>();
            // Seven are needed because the mine treats index 6 apart from the others.
            for (var i = 0; i < 7; i++) effects.Add(s.CreateObject($"Fx{i}").AddComponent<ParticleEffect>());

            var finishObject = s.CreateObject("Finish");
            // Only coal levels get the mine finish, so a desert level such as 20 runs the forest
            // script too.
            FinishBase finish = entry.Mode == EModeType.Coal
                ? finishObject.AddComponent<CrossableMineFinish>()
                : finishObject.AddComponent<CrossableFinish>();
            if (finish is FinishTrigMine mine) mine.psystems = effects;
            else ((FinishScript)finish).psystemsEnd = effects;
            finish.PannelBG = bg;
            finishObject.AddComponent<BoxCollider>().IsTrigger = true;

            var bike = s.CreateObject("BikeCollider");
            // Cross uses this tagged collider unless told otherwise; the untagged Barrel is the
            // one a finish must ignore.
            bike.Tag = "MotorcycleM";
            var stranger = s.CreateObject("Barrel");

            stage = new FinishStage
            {
                Game = null!,
                Finish = finish,
                Controller = controller,
                Clock = clock,
                Lives = lives,
                LifeRow = lifeRow,
                StarRow = starBonus,
                TotalRow = total,
                Panel = panelAnim,
                Background = bg,
                Hud = hud,
                Lit = lit,
                Bike = bike.AddComponent<BoxCollider>(),
                Stranger = stranger.AddComponent<BoxCollider>(),
                RearWheel = sensor,
                Effects = effects,
            };
        }, achievements);
        // The scene callback ran inside Fixtures.Host, before there was a host to store, so Game
        // is filled in only now. Two frames then pass before a test may cross the line.
        stage!.Game = game;
        game.Frames(2);
        return stage;
    }

    /// <summary>Sets the run's figures and crosses the line with the bike's finishing collider.</summary>
    public void Cross(float lives, float time, int flips = 0, float air = 0, Collider? with = null)
    {
        // The figures must be in place before the handler is called, because the stars are rated
        // inside that call.
        Lives.lives = lives;
        Clock.internalTimer = time;
        Controller.backfC = flips;
        Controller.maxAirTIme = air;
        if (Finish is CrossableFinish f) f.Cross(with ?? Bike);
        else ((CrossableMineFinish)Finish).Cross(with ?? Bike);
    }

    public int Stars => Finish.starsEarned;

    /// <summary>
    /// May be null, so RunToEnd treats a missing sequence as not done and fails after 1200 frames
    /// instead of throwing.
    /// </summary>
    public Sequence? Result => Finish.Result;

    /// <summary>Runs until the result sequence has ended (the rows take a few seconds).</summary>
    public void RunToEnd() => Assert.True(Game.RunUntil(() => Result?.IsDone == true, 60 * 20));

    public string Text(Behaviour row) => row.SceneObject.GetComponent<Text>()!.Value;

    public int LitStars => Lit.Count(l => l.ActiveSelf);
}

public class FinishFlowTests
{
    [Fact]
    public void A_forest_finish_rates_stops_opens_the_panel_and_stores_progress_at_once()
    {
        var s = FinishStage.Build(4);
        s.Cross(lives: 3, time: 49.9f, flips: 2);

        // No frame has run since Cross, so what is asserted from here on happened inside the
        // trigger call.
        Assert.Equal(3, s.Stars);
        Assert.True(s.Forest.finished);
        Assert.Equal(3, s.Prefs.GetInt("starget"));
        Assert.Equal(1, s.Prefs.GetInt("streak"));
        Assert.False(s.Controller.Enabled);
        Assert.Equal(Vector3.Zero, s.Controller.rearWheel!.AngularVelocity);
        Assert.False(s.Clock.timeDisplaying);
        Assert.True(s.Background.ActiveSelf);
        Assert.True(s.Panel.GetBool("lvComp"));
        Assert.All(s.Hud, h => Assert.False(h.ActiveSelf));
        Assert.All(s.Effects, e => Assert.True(e!.IsPlaying));
        // Level key 7, next level key 11.
        Assert.Equal(1, s.Prefs.GetInt("14641"));
        // The time is cut to whole seconds, 49.9 to 49. The other keys are powers of the level
        // keys: 14641 is 11 to the fourth for the unlock and 49 is 7 squared for the stars.
        Assert.Equal(49, s.Prefs.GetInt("7"));
        Assert.Equal(3, s.Prefs.GetInt("49"));
        Assert.Equal(3, s.Prefs.GetInt("wones"));
        // The payout belongs to the timed sequence, so no coins have arrived yet.
        Assert.Equal(0, s.Prefs.GetInt("ca"));
        Assert.False(s.Prefs.IsDirty);
    }

    [Fact]
    public void The_result_rows_end_on_the_coins_paid_and_add_up_with_the_stars_lit_from_slot_one()
    {
        var s = FinishStage.Build(4);
        s.Cross(lives: 2, time: 49.9f, flips: 2);
        Assert.Equal(2, s.Stars);

        // Brackets the payout: nothing after 54 frames, 650 coins six frames later. Two lives are
        // worth 700 and two stars 600, and the forest pays half of that 1300.
        s.Game.Seconds(0.9f);
        Assert.Equal(0, s.Prefs.GetInt("ca"));
        Assert.False(s.LifeRow.isActive);
        s.Game.Seconds(0.1f);
        Assert.Equal(650, s.Prefs.GetInt("ca"));
        Assert.True(s.LifeRow.isActive);
        Assert.False(s.StarRow.isActive);

        s.RunToEnd();
        Assert.Equal("350", s.Text(s.LifeRow));
        Assert.Equal("300", s.Text(s.StarRow));
        Assert.Equal("650", s.Text(s.TotalRow));
        // Two stars light indices 1 and 2; the forest leaves index 0 dark.
        Assert.Equal([false, true, true, false], s.Lit.Select(l => l.ActiveSelf));
        Assert.True(s.Lit[1].GetComponent<Animator>()!.GetBool("starTrig"));
        Assert.True(s.LifeRow.SceneObject.GetComponent<Animator>()!.GetBool("starTrig"));
        // The balance is read again because counting the rows up must not pay a second time.
        Assert.Equal(650, s.Prefs.GetInt("ca"));
    }

    /// <summary>
    /// The full bonus is 400, 700 or 1000 for one, two or three lives, plus 300 a star. The forest
    /// pays half, so the first row gets (1000 + 900) / 2 = 950, and doubling brings it to 1900.
    /// Coal pays the whole at once, which is why its last two columns are equal.
    /// </summary>
    public static TheoryData<int, float, int, int, int, int, int> Payouts => new()
    {
        // level, lives, flips (Forest level 1) or air (Coal level 15), "DoubleCoins" before the payout,
        // stars, coins at the payout, coins once everything is paid after a doubled reward
        { 1, 3, 1, 0, 3, 950, 1900 },
        { 1, 2, 1, 0, 2, 650, 1300 },
        { 1, 1, 0, 0, 1, 350, 700 },
        { 1, 3, 0, 1, 2, 800, 1600 },
        { 1, 1, 1, 1, 2, 500, 1000 },
        { 15, 3, 1, 0, 3, 1900, 1900 },
        { 15, 2, 1, 0, 2, 1300, 1300 },
        { 15, 1, 0, 1, 1, 700, 700 },
    };

    [Theory]
    [MemberData(nameof(Payouts))]
    public void Coins_by_lives_and_stars_in_both_worlds(int level, float lives, int goal, int doubleBefore, int stars, int atPayout, int doubled)
    {
        var s = FinishStage.Build(level);
        s.Prefs.SetInt("DoubleCoins", doubleBefore);
        // The goal column feeds flips on level 1 and air time on level 15, because the two levels
        // award that star for different stunts.
        if (level == 1) s.Cross(lives, time: 100, flips: goal);
        else s.Cross(lives, time: 100, air: goal);
        Assert.Equal(stars, s.Stars);

        s.Game.Seconds(1f);
        Assert.Equal(atPayout, s.Prefs.GetInt("ca"));

        // The panel finishes counting, then the player doubles the reward.
        s.RunToEnd();
        // A fresh component with nothing wired to it is enough, so the reward has to find what it
        // needs through the scene and the store.
        s.Game.ActiveScene!.CreateObject("DoubleRewardButton").AddComponent<DoubleReward>().RewardPlayer();
        s.Game.Frames(2);
        Assert.Equal(doubled, s.Prefs.GetInt("ca"));
        if (level == 1)
        {
            // The value ends on 3 whether it began at 0 or 1.
            Assert.Equal(3, s.Prefs.GetInt("DoubleCoins"));
            // The whole total is shown once the reward is doubled.
            if (doubleBefore == 0) Assert.Equal(Keys.Decimal(FinishBonus.Total(lives, stars)), s.Text(s.TotalRow));
        }

        // A second press changes nothing.
        s.Game.ActiveScene!.FindObjectOfType<DoubleReward>()!.RewardPlayer();
        s.Game.Frames(5);
        Assert.Equal(doubled, s.Prefs.GetInt("ca"));
    }

    [Fact]
    public void Level_two_keeps_its_stars_out_of_the_running_total()
    {
        var s = FinishStage.Build(2);
        // Three stars would turn this into 10 if added or 3 if overwritten, so an unchanged 7
        // shows that level 2 is left out.
        s.Prefs.SetInt("starget", 7);
        s.Cross(lives: 1, time: 85, flips: 1);
        Assert.Equal(3, s.Stars);
        Assert.Equal(7, s.Prefs.GetInt("starget"));
    }

    [Fact]
    public void No_stars_still_unlock_the_next_level_and_check_the_achievements()
    {
        var svc = new FakeAchievements { IsSignedIn = true };
        var s = FinishStage.Build(3, svc);
        // One life, no flip and 100 seconds miss each of level 3's goals.
        s.Cross(lives: 1, time: 100);
        Assert.Equal(0, s.Stars);
        // The unlock does not depend on stars. Level 3 has key 5, under which its time is stored,
        // and the next level has key 7.
        Assert.Equal(1, s.Prefs.GetInt(Keys.Unlock(7)));
        Assert.Equal(100, s.Prefs.GetInt("5"));
        s.RunToEnd();
        Assert.Equal(0, s.LitStars);
        // With no stars only the life bonus is left: 400 / 2 = 200.
        Assert.Equal(200, s.Prefs.GetInt("ca"));
        // The step ran: nothing held, nothing reported.
        Assert.Empty(svc.Reported);
    }

    [Fact]
    public void The_forest_finish_reports_its_achievements_last_and_in_order()
    {
        var svc = new FakeAchievements { IsSignedIn = true };
        var s = FinishStage.Build(1, svc);
        s.Prefs.SetInt("starget", 13);
        s.Prefs.SetInt("ca", 19500);
        s.Cross(lives: 3, time: 40, flips: 1);
        // Neither the crossing nor the payout, which is over after 1.2 seconds, sends a report.
        // The check waits for the end of the sequence and so sees the new balance.
        Assert.Empty(svc.Reported);
        s.Game.Seconds(1.2f);
        Assert.Empty(svc.Reported);

        // The balance ends at 20450. That also passes CoinedIt's 5000, but the forest list does
        // not contain that achievement.
        s.RunToEnd();
        // 13 + 3 stars, "81" from this finish's unlock, 19500 + 950 coins.
        Assert.Equal(["achievement_starry_eyed", "achievement_easy_ride", "achievement_earn_20000_coins"], svc.Reported);
        svc.Answer(true);
        Assert.True(s.Prefs.HasKey("EasyRide"));
    }

    [Fact]
    public void The_last_level_unlocks_nothing_and_adds_to_the_desert_total()
    {
        // Level 20 has no next key, so the marker holds 0 there, and that must not produce an
        // unlock entry.
        var s = FinishStage.Build(20);
        s.Prefs.SetInt("wthrees", 4);
        s.Cross(lives: 3, time: 59);
        Assert.Equal(3, s.Stars);
        Assert.Equal(59, s.Prefs.GetInt("71"));
        Assert.Equal(3, s.Prefs.GetInt("5041"));
        Assert.Equal(7, s.Prefs.GetInt("wthrees"));
        // Comparing the full set of keys is what proves the absence: an unlock or an early payout
        // would add one. 5041 is 71 squared, the star entry.
        Assert.Equal(["5041", "71", "starget", "streak", "wthrees"], s.Prefs.All.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Fifteen_forest_stars_unlock_the_coal_mine()
    {
        var s = FinishStage.Build(8);
        // 13 + 3 = 16 steps over the limit of 15, so a condition that tested for exactly 15 would
        // fail here.
        s.Prefs.SetInt("wones", 13);
        s.Cross(lives: 3, time: 80, flips: 3);
        Assert.Equal(16, s.Prefs.GetInt("wones"));
        Assert.Equal(1, s.Prefs.GetInt("wtwo"));
        Assert.Equal(1, s.Prefs.GetInt("279841"));
    }

    [Fact]
    public void Crossing_again_or_with_another_collider_changes_nothing()
    {
        var s = FinishStage.Build(4);
        s.Cross(lives: 3, time: 30, with: s.Stranger);
        Assert.False(s.Forest.finished);
        s.Cross(lives: 3, time: 30, flips: 2);
        s.RunToEnd();
        // Taken after the sequence has ended, so the payout is included, and copied, so later
        // writes cannot alter the snapshot.
        var before = s.Prefs.All.ToDictionary(k => k.Key, k => k.Value);
        s.Cross(lives: 3, time: 30, flips: 2);
        s.Game.Seconds(3);
        Assert.Equal(before, s.Prefs.All.ToDictionary(k => k.Key, k => k.Value));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_mine_finish_stops_a_grounded_bike_only(bool grounded)
    {
        var s = FinishStage.Build(10);
        // Must be set before Cross, since the finish decides inside that call whether to stop the
        // bike.
        s.RearWheel.Groundedvar = grounded;
        s.Cross(lives: 3, time: 60.5f, air: 4);
        Assert.Equal(3, s.Stars);
        Assert.False(s.Clock.timeDisplaying);
        Assert.Equal(!grounded, s.Controller.Enabled);
        // Effect 6 belongs to the grounded stop and plays at once; index 0 stands for those that
        // wait.
        Assert.Equal(grounded, s.Effects[6]!.IsPlaying);
        Assert.False(s.Effects[0]!.IsPlaying);
        Assert.True(s.Panel.GetBool("lvComp"));
        // The delayed effects start between 1.7 and 1.9 seconds after the crossing. By then effect
        // 6 plays as well for a bike that was in the air.
        s.Game.Seconds(1.7f);
        Assert.False(s.Effects[0]!.IsPlaying);
        s.Game.Seconds(0.2f);
        Assert.All(s.Effects, e => Assert.True(e!.IsPlaying));
    }

    [Fact]
    public void The_mine_finish_pays_everything_its_rows_show_it_and_lights_stars_from_slot_zero()
    {
        var s = FinishStage.Build(9);
        s.Cross(lives: 2, time: 95, flips: 3);
        Assert.Equal(2, s.Stars);
        s.Game.Seconds(1f);
        // Two lives and two stars pay 700 + 600 with no halving. The life row is still inactive at
        // this point, whereas the forest has started its row by the same second.
        Assert.Equal(1300, s.Prefs.GetInt("ca"));
        Assert.False(s.LifeRow.isActive);
        s.RunToEnd();
        Assert.Equal("700", s.Text(s.LifeRow));
        Assert.Equal("600", s.Text(s.StarRow));
        Assert.Equal("1300", s.Text(s.TotalRow));
        // The mine fills from index 0, one slot earlier than the forest for the same two stars.
        Assert.Equal([true, true, false, false], s.Lit.Select(l => l.ActiveSelf));
        Assert.Equal(1300, s.Prefs.GetInt("ca"));
        // The mine must not create the forest's star total or streak; its stars go to its own
        // count.
        Assert.False(s.Prefs.HasKey("starget"));
        Assert.False(s.Prefs.HasKey("streak"));
        Assert.Equal(2, s.Prefs.GetInt("wtwos"));
    }

    [Fact]
    public void The_mine_reports_before_its_payout_so_coins_count_the_old_balance_and_a_new_desert_counts()
    {
        var svc = new FakeAchievements { IsSignedIn = true };
        var s = FinishStage.Build(16, svc);
        // 14 + 3 = 17 stars open the desert during the crossing, while 4000 + 1900 = 5900 coins
        // pass CoinedIt's 5000 only after the payout. One condition is thus met before the check
        // and one after it.
        s.Prefs.SetInt("wtwos", 14);
        s.Prefs.SetInt("ca", 4000);
        s.Cross(lives: 3, time: 100, flips: 2, air: 2);
        Assert.Equal(3, s.Stars);
        Assert.Equal(17, s.Prefs.GetInt("wtwos"));
        Assert.Equal(1, s.Prefs.GetInt("wthree"));
        // Finished at once: the last coal level's best time, the desert unlock.
        Assert.Equal(["achievement_unlock_the_dry_dessert_mode", "achievement_complete_all_levels_of_coal_mines"], svc.Reported);
        s.RunToEnd();
        Assert.Equal(5900, s.Prefs.GetInt("ca"));
        // Still two: the mine does not check again after paying, so CoinedIt is left for a later
        // site.
        Assert.Equal(2, svc.Reported.Count);
    }
}
