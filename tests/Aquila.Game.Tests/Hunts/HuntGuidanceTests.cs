using Aquila.Game.Creatures;
using Aquila.Game.Flight;
using Aquila.Game.Flow;
using Aquila.Game.Missions;
using Aquila.Game.Scenes;
using Aquila.Platform.Hosting;
using Aquila.Platform.Navigation;
using Aquila.Platform.UI;
using static Aquila.Game.Tests.Flow.FlowFixture;

namespace Aquila.Game.Tests.Hunts;

/// <summary>What leads the player through a hunt: the goal and its marker, the start heading, the strike window, the companions' answer and a HUD that leaves the eagle clear.</summary>
public class HuntGuidanceTests
{
    private static HeadlessHost Hunt(int hunt, int tutorials = 2)
    {
        var host = NewGame();
        host.Start("GamePlaySceneEagle");
        GameConstants.levelNo = hunt;
        SettingsStore.SetInt("tutorials", tutorials);
        SceneManager.LoadScene(EagleHuntScene.Name);
        host.RunFrames(3);
        return host;
    }

    private static FreeFlight Eagle => Component.FindObjectOfType<FreeFlight>()!;
    private static HuntObjective Goal => Component.FindObjectOfType<HuntObjective>()!;
    private static TalonGrip Talons => Component.FindObjectOfType<TalonGrip>()!;
    private static HuntGuide Guide => Component.FindObjectOfType<HuntGuide>()!;

    private static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * Mathx.Rad2Deg;

    public static TheoryData<int> AllHunts => new(Enumerable.Range(0, HuntProgress.HuntCount));

    [Theory]
    [MemberData(nameof(AllHunts))]
    public void Each_hunt_starts_facing_its_first_goal_with_the_marker_over_it(int hunt)
    {
        using var host = Hunt(hunt);
        var goal = Goal.Target!;
        Assert.Equal(HuntPlan.All[hunt].Partner ? HuntGoal.Partner : HuntGoal.Prey, Goal.Goal);
        var to = goal.Position - Eagle.Transform.Position;
        float off = Mathx.DeltaAngle(Heading(Eagle.Transform.Forward), Heading(to));
        // The herd spreads about its meadow: the nearest animal may stand a little off its middle.
        Assert.True(MathF.Abs(off) < 12f, $"the goal lies {off:0}° off the start heading");
        host.RunFrames(20);
        Assert.True(Guide.OnTarget, "the marker should stand over the goal, not at the screen's edge");
        Assert.Equal(TargetMarkers.MetreText((int)MathF.Round(Vector3.Distance(Eagle.Transform.Position, goal.Position))),
            SceneObject.Find("ObjectiveMarker")!.Transform.Find("Distance")!.SceneObject.GetComponent<Text>()!.Value);
    }

    /// <summary>Hands a prey to the talons as a catch does (held and hanging on them).</summary>
    private static void Carry(EnemyHealth prey)
    {
        Talons.held = prey.SceneObject;
        prey.Transform.SetParent(Talons.Transform, false);
    }

    // hunt, partner won, carrying, fledgling called, caught, hungry -> goal
    public static TheoryData<int, bool, bool, bool, int, bool, HuntGoal> GoalCases => new()
    {
        { 0, false, false, false, 0, false, HuntGoal.Partner },
        { 0, true, false, false, 0, false, HuntGoal.Nest },
        { 4, false, false, false, 0, false, HuntGoal.Partner },
        { 4, true, false, false, 0, false, HuntGoal.Prey },
        { 4, true, true, false, 1, false, HuntGoal.Nest },
        { 2, false, false, false, 0, false, HuntGoal.Prey },
        { 2, false, true, false, 1, false, HuntGoal.Fledgling },
        { 2, false, true, true, 1, false, HuntGoal.Nest },
        { 2, false, false, true, 1, false, HuntGoal.Prey },
        { 2, false, false, false, 2, false, HuntGoal.Nest },
        { 2, false, false, false, 0, true, HuntGoal.Water },
        { 2, false, true, false, 1, true, HuntGoal.Fledgling },
    };

    [Theory]
    [MemberData(nameof(GoalCases))]
    public void The_goal_follows_the_hunt_from_partner_to_prey_to_fledgling_to_nest(int hunt, bool won, bool carrying, bool called, int caught, bool hungry, HuntGoal expected)
    {
        using var host = Hunt(hunt);
        if (won) Component.FindObjectOfType<FemaleAttraction>()!.DoneFemaleCapture = true;
        var prey = Component.FindObjectOfType<PreyInfo>()!;
        prey.preyCapturedCount = caught;
        if (carrying) Carry(Goal.Prey[0]);
        Component.FindObjectOfType<HomeSweetHome>()!.CompleteLevelOnHomeCollisionNow = called;
        if (hungry) Component.FindObjectOfType<bars>()!.HungerThurst = 12f;
        host.RunFrame();
        Assert.Equal(expected, Goal.Goal);
        var target = Goal.Target!;
        switch (expected)
        {
            case HuntGoal.Prey: Assert.True(HuntObjective.Catchable(target.SceneObject.GetComponent<EnemyHealth>())); break;
            case HuntGoal.Nest: Assert.Equal("NestTrigger", target.SceneObject.Name); break;
            case HuntGoal.Water: Assert.StartsWith("DrinkingStone", target.SceneObject.Name, StringComparison.Ordinal); break;
            default: Assert.Equal(expected == HuntGoal.Partner ? "Partner" : "Fledgling", target.SceneObject.Name); break;
        }
        // The radar shows the same goal.
        Assert.Equal(target.Position, SceneObject.Find("ObjectiveRadarMark")!.Transform.Position);
    }

    /// <summary>A prey held still, and the eagle flying free of its flight model (no gravity, no lift) along a set velocity.</summary>
    private static EnemyHealth Stoop(HeadlessHost host, Vector3 offset, Vector3 velocity)
    {
        var prey = Goal.Prey[0];
        // The rest of the herd is sent away, so only this one can be in reach.
        foreach (var other in Goal.Prey) if (other != prey) other.SceneObject.SetActive(false);
        if (CreatureParts.Controller(prey.SceneObject) is { } c) c.Enabled = false;
        if (prey.GetComponent<NavAgent>() is { } a) a.Enabled = false;
        var eagle = Eagle;
        eagle.Enabled = false;
        eagle.state = FreeFlight.FlightState.Flight;
        eagle.rigidbody.UseGravity = false;
        var body = prey.GetComponent<Platform.Physics.BoxCollider>()!;
        var top = prey.Transform.Position + new Vector3(0, body.Size.Y, 0);
        // The talons hang under the eagle: place the eagle so they are at the offset from the prey's back.
        var talonsBelow = Talons.Transform.Position - eagle.Transform.Position;
        eagle.rigidbody.Position = top + offset - talonsBelow;
        eagle.Transform.Position = eagle.rigidbody.Position;
        eagle.rigidbody.Velocity = velocity;
        // The chase camera is brought along behind the eagle, as it would have followed it there.
        var cam = Platform.Rendering.Camera.Main!.Transform;
        cam.Position = eagle.Transform.Position - Vector3.Normalize(velocity) * 5f + new Vector3(0, 2f, 0);
        cam.LookAt(prey.Transform.Position);
        host.RunFrames(2);
        return prey;
    }

    // hunt, talons' offset from the prey's back, velocity -> in the window
    public static TheoryData<int, Vector3, Vector3, bool> WindowCases => new()
    {
        { 1, new Vector3(0, 3, -5), new Vector3(0, -4, 12), true },     // a stoop from behind and above
        { 1, new Vector3(2, 5, -4), new Vector3(-3, -9, 8), true },     // steep, from the side
        { 1, new Vector3(0, 3, -5), new Vector3(0, 2, 12), false },     // climbing away over it
        { 1, new Vector3(0, 3, -24), new Vector3(0, -4, 12), false },   // still too far (and still so when ATTACK ends)
        { 1, new Vector3(0, 3, -5), new Vector3(12, -4, 0), false },    // flying across, not at it
        { 1, new Vector3(0, 3, 5), new Vector3(0, -4, 12), false },     // already past it
        { 9, new Vector3(0, 4, -6), new Vector3(0, -5, 12), true },     // a large prey, from above its back
    };

    [Theory]
    [MemberData(nameof(WindowCases))]
    public void Attack_takes_a_prey_in_the_strike_window_and_misses_clearly_outside_it(int hunt, Vector3 offset, Vector3 velocity, bool inWindow)
    {
        using var host = Hunt(hunt);
        var prey = Stoop(host, offset, velocity);
        Assert.True(inWindow == (Talons.StrikeTarget == prey), $"{Talons.StrikeTarget?.Name} talons {Talons.Transform.Position - prey.Transform.Position} v {Eagle.rigidbody.Velocity} flying {Eagle.isFlying()}");
        host.RunFrames(2);
        // The cue: the red ring on the prey and the talons reaching forward.
        Assert.True(inWindow == (SceneObject.Find("StrikeRing") != null), "strike ring");
        Assert.True(inWindow == Eagle.GetComponent<TalonReach>()!.Amount > 0f, "talons forward");
        float health = prey.currentHealth;
        Eagle.StartAttack();
        host.RunSeconds(0.9);
        bool whole = TalonGrip.WholeWeight(prey.enemyNumber) > 0f;
        if (inWindow && whole) Assert.Equal(prey.SceneObject, Talons.held);
        if (inWindow && !whole) Assert.Equal(health - Talons.strikeDamage, prey.currentHealth);
        if (!inWindow)
        {
            Assert.Null(Talons.held);
            Assert.Equal(health, prey.currentHealth);
        }
        Assert.Equal(inWindow ? 0 : 1, Talons.Misses);
        Assert.Equal(!inWindow, SceneObject.Find("MissHint") != null);
    }

    [Theory]
    [InlineData(50f, true)]
    [InlineData(70f, false)]
    public void Prey_within_60_m_wear_a_ring(float metres, bool ringed)
    {
        using var host = Hunt(1);
        var prey = Goal.Prey[0];
        foreach (var other in Goal.Prey) if (other != prey) other.SceneObject.SetActive(false);
        if (CreatureParts.Controller(prey.SceneObject) is { } c) c.Enabled = false;
        if (prey.GetComponent<NavAgent>() is { } a) a.Enabled = false;
        var eagle = Eagle;
        eagle.rigidbody.IsKinematic = true;
        var at = prey.Transform.Position + new Vector3(0, 12f, -MathF.Sqrt(metres * metres - 144f));
        eagle.rigidbody.Position = at;
        eagle.Transform.Position = at;
        var cam = Platform.Rendering.Camera.Main!.Transform;
        cam.Position = at + new Vector3(0, 2f, -5f);
        cam.LookAt(prey.Transform.Position);
        host.RunFrames(2);
        Assert.Equal(ringed ? 1 : 0, Guide.Highlighted);
        Assert.Equal(ringed, SceneObject.Find("PreyHighlight") != null);
    }

    [Fact]
    public void Hints_in_the_strip_show_one_at_a_time_and_fade_once_done_or_after_their_time()
    {
        using var host = Hunt(1);
        var canvas = SceneObject.Find("GameCanvas")!.Transform;
        var miss = canvas.Find("MissHint")!.SceneObject;
        var missHint = miss.GetComponent<FadingHint>()!;
        var call = canvas.Find("CallButtonHint")!.SceneObject.GetComponent<FadingHint>()!;
        var button = canvas.Find("CallButton")!.SceneObject.GetComponent<Button>()!;
        button.SceneObject.SetActive(false);
        miss.SetActive(true);
        host.RunFrame();
        Assert.False(missHint.Faded);
        // CALL comes up (the fledgling is near): its hint shows and puts the one showing away.
        button.SceneObject.SetActive(true);
        host.RunFrame();
        Assert.True(call.SceneObject.ActiveSelf);
        Assert.True(missHint.Faded);
        Assert.False(call.Faded);
        // The call's hint goes once CALL is held, long before its time is up.
        host.Script("hold E 0.8");
        Assert.True(button.SceneObject.ActiveInHierarchy);
        Assert.True(call.Faded);
        // Shown again, the miss hint stands for its time and then fades, still in place but drawn at nothing.
        miss.SetActive(false);
        miss.SetActive(true);
        host.RunSeconds(missHint.seconds - 0.2);
        Assert.False(missHint.Faded);
        host.RunSeconds(0.3 + missHint.fade);
        Assert.True(missHint.Faded);
        Assert.True(miss.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "LoveButton", 27f, true)]
    [InlineData(0, "LoveButton", 34f, false)]
    [InlineData(1, "CallButton", 27f, true)]
    [InlineData(1, "CallButton", 34f, false)]
    public void The_partner_and_the_fledgling_answer_from_30_m(int hunt, string button, float metres, bool answers)
    {
        using var host = Hunt(hunt);
        var companion = (Goal.partner ?? Goal.fledgling)!;
        var eagle = Eagle;
        eagle.rigidbody.IsKinematic = true;
        var at = companion.Position + new Vector3(0, 0, -metres);
        eagle.rigidbody.Position = at;
        eagle.Transform.Position = at;
        host.RunFrames(3);
        Assert.Equal(answers, SceneObject.Find(button) != null);
    }

    [Fact]
    public void The_first_flight_hints_move_on_as_the_player_takes_off_dives_and_flares()
    {
        using var host = Hunt(1, tutorials: 0);
        Assert.NotNull(SceneObject.Find("ToggleHint"));
        host.Script("hold Space 2.5");
        Assert.True(Eagle.isFlying());
        host.RunFrame();
        Assert.Null(SceneObject.Find("ToggleHint"));
        Assert.NotNull(SceneObject.Find("DiveHint"));
        host.Script("hold LeftShift 0.3");
        host.RunFrame();
        Assert.NotNull(SceneObject.Find("FlareHint"));
        host.Script("hold F 0.3");
        host.RunFrame();
        Assert.Equal(2, SettingsStore.GetInt(tutorial.Key));
        Assert.Null(SceneObject.Find("OBJECT"));
    }

    /// <summary>Every control and hint a hunt can show while flying, shown at once.</summary>
    private static readonly string[] Transient =
        ["EatButton", "ThirstButton", "CallButton", "LoveButton", "HungerWarning", "MissHint", "CallButtonHint", "LoveButtonHint",
         "ToggleHint", "DiveHint", "FlareHint", "AttackButton", "Original", "CallButtonBar", "LoveButtonBar"];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Nothing_the_hud_shows_while_flying_lies_over_the_middle_third_where_the_eagle_flies(int hunt)
    {
        using var host = Hunt(hunt, tutorials: 0);
        host.Script("hold Space 2");
        Assert.True(Eagle.isFlying());
        foreach (var o in SceneObject.Find("GameCanvas")!.GetComponentsInChildren<Transform>(true))
        {
            if (Array.IndexOf(Transient, o.SceneObject.Name) < 0) continue;
            for (var t = o; t != null; t = t.Parent) t.SceneObject.SetActive(true);
        }
        // The strip shows one hint at a time; here every one is held in view to be looked at.
        foreach (var hint in Component.FindObjectsOfType<FadingHint>())
        {
            hint.Enabled = false;
            hint.group!.SetShown(true);
        }
        host.RunFrame();
        var ui = host.Engine.GetSystem<UiSystem>();
        float w = host.Engine.Services.ScreenWidth, h = host.Engine.Services.ScreenHeight;
        // The middle third across, from a third of the way down to the bottom: where the eagle is drawn and flies.
        var middle = new ScreenRect(w / 3f, h / 3f, w / 3f, h * 2f / 3f);
        var over = new List<string>();
        int drawn = 0;
        foreach (var n in ui.Nodes)
        {
            bool image = n.Image != null && n.ImageColor.A * n.Alpha > 0.02f;
            bool text = n.Text != null && n.Text.Value.Length > 0 && n.TextColor.A * n.Alpha > 0.02f;
            if (!image && !text) continue;
            drawn++;
            // The guidance marks the world itself (the goal, the prey): it belongs over the view.
            if (Under(n.Object, "HuntGuide")) continue;
            if (n.LayoutRect.Overlaps(middle)) over.Add($"{n.Object.Name} {n.LayoutRect}");
        }
        Assert.True(drawn > 40, $"only {drawn} elements drawn");
        Assert.True(over.Count == 0, string.Join("; ", over));
    }

    private static bool Under(SceneObject o, string name)
    {
        for (var t = o.Transform; t != null; t = t.Parent) if (t.SceneObject.Name == name) return true;
        return false;
    }
}
