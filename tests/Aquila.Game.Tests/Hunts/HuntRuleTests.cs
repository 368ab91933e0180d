/*
 * Plays the hunt scene in a headless host and checks what ends a hunt, what moves its objectives
 * on and how the eagle catches and loses prey. A test starts with Hunt, which loads the scene for
 * one hunt number. It then moves the eagle with Put, Visit or Stoop, which run frames so that the
 * game reacts before the asserts. Some tests also write the prey's or the nest's flags directly,
 * to reach a state without flying for it. The component lookups, the settings and the level number
 * are static, so they mean something only once Hunt has returned.
 */
using Aquila.Game.Creatures;
using Aquila.Game.Flight;
using Aquila.Game.Flow;
using Aquila.Game.Missions;
using Aquila.Game.Scenes;
using Aquila.Platform.Hosting;
using static Aquila.Game.Tests.Flow.FlowFixture;

namespace Aquila.Game.Tests.Hunts;

/// <summary>The hunt scene's rules through the real loop: the nest, the talons, the partner and the fledgling, completion.</summary>
public class HuntRuleTests
{
    /// <summary>
    /// The level number and the tutorials setting are written after the host has started but before
    /// LoadScene, so the scene under test is built with them. The three frames let the load and the
    /// first updates happen before a test looks anything up.
    /// </summary>
    private static HeadlessHost Hunt(int hunt)
    {
        var host = NewGame();
        host.Start("GamePlaySceneEagle");
        GameConstants.levelNo = hunt;
        SettingsStore.SetInt("tutorials", 2);
        SceneManager.LoadScene(EagleHuntScene.Name);
        host.RunFrames(3);
        return host;
    }

    /// <summary>
    /// These search at every use instead of keeping a reference, so they give the component of the
    /// scene loaded now. If one is missing, the test stops with a null reference where the member
    /// is used.
    /// </summary>
    private static FreeFlight Eagle => Component.FindObjectOfType<FreeFlight>()!;
    private static PreyInfo Prey => Component.FindObjectOfType<PreyInfo>()!;
    private static HomeSweetHome Home => Component.FindObjectOfType<HomeSweetHome>()!;
    private static ObjectiveController Texts => Component.FindObjectOfType<ObjectiveController>()!;
    /// <summary>
    /// A null entry counts as not shown, just like an inactive one.
    /// </summary>
    private static bool Shown(int entry) => Texts.ObjTextArr[entry] is { ActiveSelf: true };

    /// <summary>The eagle is put at a place and held there (kinematic) for a few steps.</summary>
    private static void Put(HeadlessHost host, Vector3 at)
    {
        // The body is made kinematic so that gravity and old speed cannot carry it off during the
        // frames. Body and transform both get the place, so they agree from the first frame. The
        // eagle stays kinematic afterwards, so a test that wants it to fly must switch this off,
        // as Stoop does.
        Eagle.rigidbody.IsKinematic = true;
        Eagle.rigidbody.Position = at;
        Eagle.Transform.Position = at;
        host.RunFrames(3);
    }

    /// <summary>
    /// The eagle is first lifted 40 units above the nest, so the second Put is an arrival from
    /// outside even when it was already at home.
    /// </summary>
    private static void Visit(HeadlessHost host)
    {
        Put(host, Home.Transform.Position + new Vector3(0, 40f, 0));
        Put(host, Home.Transform.Position);
    }

    // hunt, min, caught, check, flag -> completes, food laid, entry shown after (-1: none checked)
    public static TheoryData<int, int, int, bool, bool, bool, bool, int> NestCases => new()
    {
        { 0, 1, 0, true, true, true, true, -1 },
        { 7, 1, 1, true, true, true, true, -1 },
        { 5, 1, 1, false, true, false, false, -1 },
        { 6, 1, 1, true, false, false, false, -1 },
        { 1, 1, 1, false, true, true, true, -1 },
        { 2, 2, 1, true, true, false, true, 3 },
        { 3, 2, 1, true, true, false, true, 4 },
        { 3, 2, 0, true, true, false, true, 3 },
        { 3, 3, 2, true, true, false, true, 5 },
        { 4, 2, 1, true, true, false, true, 6 },
        { 2, 2, 2, true, true, true, true, -1 },
        { 2, 2, 1, true, false, false, false, 2 },
        { 2, 2, 1, false, true, false, false, 2 },
    };

    /// <summary>
    /// The rows show when a visit counts. With check or flag false nothing is laid, except that
    /// hunt 1 completes without check. Hunt 0 completes with 0 of 1 caught, as it needs a partner
    /// and not prey. With too few caught the food is laid but the hunt goes on: in hunt 3 the entry
    /// shown is 3 plus the number caught, so 2 of 3 gives entry 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(NestCases))]
    public void Coming_home_completes_the_hunt_or_lays_the_food_and_moves_the_objective_on(int hunt, int min, int caught, bool check, bool flag, bool completes, bool laid, int entry)
    {
        using var host = Hunt(hunt);
        var food = new SceneObject("Food");
        // The catch is written straight into the prey's state, so the row alone decides what the
        // nest sees and no flight can disturb the counts.
        Prey.MinPreysToCatch = min;
        Prey.preyCapturedCount = caught;
        Prey.check = check;
        Prey.CapturedPrey = food;
        Prey.hasPrey = true;
        Home.CompleteLevelOnHomeCollisionNow = flag;
        Visit(host);
        Assert.Equal(completes, Home.Completed);
        // Laid food is recognised by its new parent. Food without a parent gives null here, which
        // compares as not laid.
        Assert.Equal(laid, food.Transform.Parent?.SceneObject.Name == "EagleDroppingFood");
        if (entry >= 0)
        {
            Assert.True(Shown(entry), $"entry {entry} is not shown");
            Assert.Equal(1, Texts.ObjTextArr.Count(t => t is { ActiveSelf: true }));
        }
        // A finished hunt shows its completed line and no objective asking for more.
        Assert.Equal(completes, Texts.completedText is { ActiveSelf: true });
        if (completes) Assert.DoesNotContain(Texts.ObjTextArr, t => t is { ActiveSelf: true });
        // Laying food without finishing clears all three flags, so the same catch cannot count
        // again: the next visit needs a new one.
        if (laid && !completes) Assert.False(Prey.check || Prey.hasPrey || Home.CompleteLevelOnHomeCollisionNow);
    }

    [Fact]
    public void A_completed_hunt_shows_its_panel_3_s_plus_4_s_later_and_opens_the_next_hunt()
    {
        using var host = Hunt(0);
        Prey.check = true;
        Home.CompleteLevelOnHomeCollisionNow = true;
        var panel = Component.FindObjectOfType<UIHandler>()!.GamecompleteController!;
        Visit(host);
        // Progress is stored on arrival, before the panel appears: finishing hunt 0 raises the
        // number of open hunts from 1 to 2.
        Assert.Equal(2, SettingsStore.GetInt("CompletedLevels"));
        // The two waits add up to 7 s. At 6.8 s the panel must still be hidden, and at 6.8 + 0.4 =
        // 7.2 s it must be up, with game time stopped.
        host.RunSeconds(6.8);
        Assert.False(panel.ActiveSelf, Tail(host));
        host.RunSeconds(0.4);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, GameTime.TimeScale);
        // A second arrival after completion must leave the stored progress at 2.
        Visit(host);
        Assert.Equal(2, SettingsStore.GetInt("CompletedLevels"));
    }

    /// <summary>
    /// A hunt keeps its own progress: finishing the first one on a fresh store opens the second hunt,
    /// shows the complete panel, and leaves the story's progress wherever it stood (null: absent).
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(0, null)]
    [InlineData(1, 0)]
    [InlineData(4, 3)]
    [InlineData(19, 18)]
    [InlineData(20, 19)]
    public void Finishing_a_hunt_leaves_the_story_progress_as_it_was(int? storyLevel, int? prevLevel)
    {
        using var host = Hunt(0);
        // A null row writes nothing, so the key stays absent and the test can tell absent from a
        // stored 0.
        if (storyLevel is { } s) SettingsStore.SetInt("TotalLevelsUnlock", s);
        if (prevLevel is { } p) SettingsStore.SetInt("PrevLevel", p);
        // The story level list leaves the level it started selected.
        LevelController.SelectedLevel = storyLevel ?? 0;
        Prey.check = true;
        Home.CompleteLevelOnHomeCollisionNow = true;
        Visit(host);
        host.RunSeconds(7.2);
        Assert.True(Component.FindObjectOfType<UIHandler>()!.GamecompleteController!.ActiveSelf, "the hunt did not complete");
        Assert.Equal(2, SettingsStore.GetInt("CompletedLevels"));
        // All three values are compared at once. For the row (4, 3) the result must be (4, 3, 4),
        // and for (null, null) it must be (null, null, 0).
        Assert.Equal((storyLevel, prevLevel, storyLevel ?? 0), (Stored("TotalLevelsUnlock"), Stored("PrevLevel"), LevelController.SelectedLevel));

        // HasKey is asked first, because GetInt returns a plain number and could not show that the
        // key is missing.
        static int? Stored(string key) => SettingsStore.HasKey(key) ? SettingsStore.GetInt(key) : null;
    }

    [Fact]
    public void The_love_bar_resets_when_released_at_0_9_and_past_full_she_follows_and_the_way_home_opens()
    {
        using var host = Hunt(0);
        var partner = SceneObject.Find("Partner")!;
        var love = Component.FindObjectOfType<FemaleAttraction>()!;
        var button = love.FemaleAttractionButton!;
        Assert.False(SceneObject.Find("AttackButton")?.ActiveSelf ?? false);
        // Three units above the partner is within her reach: the attraction button appears and the
        // objective moves from entry 0 to entry 1.
        Put(host, partner.Transform.Position + new Vector3(0, 3f, 0));
        Assert.True(button.ActiveSelf);
        Assert.True(Shown(1) && !Shown(0));
        // Letting go at 0.9 loses all of the progress, not just a part: the bar goes back to 0 and
        // is hidden, and the way home stays closed.
        love.StartAttractingFemale();
        love.FemaleAttractionPercentage = 0.9f;
        love.CancelFemaleAttraction();
        Assert.Equal(0f, love.FemaleAttractionPercentage);
        Assert.False(love.FemaleAttractionBar!.ActiveSelf);
        Assert.False(Home.CompleteLevelOnHomeCollisionNow);

        love.StartAttractingFemale();
        // Starting from 0.995, a single call in a fixed step has to carry the bar past full, so
        // the test need not hold the button for the whole courtship.
        love.FemaleAttractionPercentage = 0.995f;
        host.RunInFixedStep(love.TestFemaleCapture);
        Assert.True(love.DoneFemaleCapture);
        Assert.True(Home.CompleteLevelOnHomeCollisionNow && Prey.check);
        Assert.True(partner.GetComponent<ObjectFollower>()!.Enabled);
        // The bar is drawn by its X scale, which must equal the percentage itself.
        Assert.Equal(love.FemaleAttractionPercentage, love.FemaleAttractionBar.Transform.LocalScale.X);
        love.CancelFemaleAttraction();
        host.RunFrame();
        Assert.True(SceneObject.Find("ObjectiveHome") != null, "with every objective done the way home is shown");
        // The flag is cleared while the eagle is still held beside the partner. If meeting her
        // could start again, the button or entry 1 would come back within these two frames.
        Home.CompleteLevelOnHomeCollisionNow = false;
        host.RunFrames(2);
        Assert.False(button.ActiveSelf || Shown(1), "a partner already won is not found again");
    }

    /// <summary>
    /// In hunt 4 the same approach that only brings up the button in hunt 0 is enough by itself: no
    /// attraction call is made, yet the way home opens and she follows.
    /// </summary>
    [Fact]
    public void The_stag_hunt_partner_is_won_the_moment_she_is_reached()
    {
        using var host = Hunt(4);
        var partner = SceneObject.Find("Partner")!;
        Assert.False(Home.CompleteLevelOnHomeCollisionNow);
        Put(host, partner.Transform.Position + new Vector3(0, 3f, 0));
        Assert.True(Home.CompleteLevelOnHomeCollisionNow && Prey.check);
        Assert.True(partner.GetComponent<ObjectFollower>()!.Enabled);
    }

    [Fact]
    public void A_follower_stands_still_inside_its_random_minimum_distance_and_follows_beyond_it()
    {
        using var host = Hunt(1);
        var young = SceneObject.Find("Fledgling")!;
        var follower = young.GetComponent<ObjectFollower>()!;
        Assert.InRange(follower.MinReachDistance, 1f, 4.99f);
        follower.Enabled = true;
        follower.position = Vector3.Zero;
        // Half of the follower's own minimum keeps the eagle inside it whatever number was drawn:
        // a minimum of 4 puts it 2 units away.
        Put(host, young.Transform.Position + new Vector3(follower.MinReachDistance * 0.5f, 0, 0));
        var still = young.Transform.Position;
        host.RunFrames(10);
        Assert.Equal(still, young.Transform.Position);
        // Forty units is far beyond the largest minimum of 4.99, so the fledgling has to set off
        // towards the eagle, along +X.
        Put(host, still + new Vector3(40f, 0, 0));
        host.RunFrames(10);
        Assert.True(young.Transform.Position.X > still.X + 1f);
    }

    private static SceneObject FirstOfHerd() =>
        SceneObject.Find("Herd")!.GetComponentsInChildren<CatchableByBird>()[0].SceneObject;

    /// <summary>Flies the eagle down onto the prey with the attack input on: a stoop.</summary>
    private static void Stoop(HeadlessHost host, SceneObject prey)
    {
        // The body must stop being kinematic, or the downward speed would not move it. It starts 4
        // units above the prey at 8 units a second with the attack input on; without that input
        // the same dive catches nothing.
        var eagle = Eagle;
        eagle.rigidbody.IsKinematic = false;
        eagle.takeoff(false);
        var above = prey.Transform.Position + new Vector3(0, 4f, 0);
        eagle.rigidbody.Position = above;
        eagle.Transform.Position = above;
        eagle.rigidbody.Velocity = new Vector3(0, -8f, 0);
        eagle.StartAttack();
        host.RunFrames(12);
    }

    [Fact]
    public void A_stoop_grabs_a_rabbit_whole_the_eagle_flies_heavier_and_a_rabbit_that_dies_in_the_talons_is_let_go()
    {
        using var host = Hunt(2);
        var rabbit = FirstOfHerd();
        float mass = Eagle.rigidbody.Mass;
        var talons = Component.FindObjectOfType<TalonGrip>()!;
        // Hunger is set to a known 40 so that the gain from the catch can be read exactly: 40 + 25
        // = 65.
        talons.hunger!.HungerThurst = 40f;
        Stoop(host, rabbit);
        Assert.Equal(65f, talons.hunger.HungerThurst);
        Assert.Same(rabbit, talons.held);
        Assert.Same(rabbit, Prey.CapturedPrey);
        Assert.True(Prey.hasPrey);
        Assert.Equal(1, Prey.preyCapturedCount);
        Assert.False(Prey.check, "one rabbit of two does not open the way home");
        Assert.True(Eagle.rigidbody.Mass > mass);

        // The rabbit's death must undo the whole catch: the talons are empty, the count falls from
        // 1 to 0 and the eagle gets its old mass back, compared to three decimals.
        rabbit.GetComponent<EnemyHealth>()!.EnemyDemage(1000);
        host.RunFrames(3);
        Assert.Null(talons.held);
        Assert.Null(rabbit.Transform.Parent?.SceneObject.GetComponent<TalonGrip>());
        Assert.Equal(0, Prey.preyCapturedCount);
        Assert.False(Prey.hasPrey);
        Assert.Equal(mass, Eagle.rigidbody.Mass, 3);
    }

    [Fact]
    public void A_glide_without_the_attack_input_catches_nothing_and_a_carried_prey_taken_off_the_field_is_let_go()
    {
        using var host = Hunt(1);
        var sheep = FirstOfHerd();
        var eagle = Eagle;
        eagle.rigidbody.IsKinematic = false;
        eagle.takeoff(false);
        eagle.rigidbody.Position = sheep.Transform.Position + new Vector3(0, 3f, 0);
        eagle.rigidbody.Velocity = new Vector3(0, -8f, 0);
        host.RunFrames(12);
        Assert.Equal(0, Prey.preyCapturedCount);

        Stoop(host, sheep);
        Assert.Equal(1, Prey.preyCapturedCount);
        Assert.True(Prey.check);
        // Switching the object off must release it as death does. Here one sheep had already
        // opened the way home, so check has to fall back to false as well.
        sheep.SetActive(false);
        host.RunFrames(3);
        Assert.Null(Component.FindObjectOfType<TalonGrip>()!.held);
        Assert.Equal((0, false, false), (Prey.preyCapturedCount, Prey.hasPrey, Prey.check));
    }

    [Fact]
    public void The_elephant_is_weakened_by_each_strike_and_the_strike_that_fells_it_gives_a_share_to_carry()
    {
        using var host = Hunt(5);
        var elephant = FirstOfHerd();
        var health = elephant.GetComponent<EnemyHealth>()!;
        var talons = Component.FindObjectOfType<TalonGrip>()!;
        Stoop(host, elephant);
        // The first strike takes exactly strikeDamage from full health and leaves the talons
        // empty, since an elephant still alive is not caught.
        Assert.Equal(health.maxHealth - talons.strikeDamage, health.currentHealth);
        Assert.Null(talons.held);
        Assert.Equal(0, Prey.preyCapturedCount);
        // Up to four more stoops follow, a second apart, and the loop ends as soon as something is
        // held. The elephant must therefore fall within five strikes.
        for (int i = 0; i < 4 && talons.held == null; i++) { host.RunSeconds(1); Stoop(host, elephant); }
        Assert.True(health.IsDead);
        // What is carried is not the elephant but an object named as a share of it, and it counts
        // as a full catch that opens the way home.
        Assert.StartsWith("Share of", talons.held!.Name);
        Assert.Equal((1, true, true), (Prey.preyCapturedCount, Prey.hasPrey, Prey.check));
    }
}
