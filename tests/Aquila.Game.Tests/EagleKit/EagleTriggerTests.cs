/*
 * Plays the eagle's trigger volume against objects placed at the eagle and reads the result from
 * the rig. A test moves or creates an object, runs the scene for a moment so the overlap is
 * noticed, and only then looks at Reach. There animalToEat links the steps: entering sets it, the
 * eat button acts on it, and home delivers it and raises gameComCheck. Thing sets only a name, a
 * position and a collider, so the name is what gives such an object its role. Tests with mission
 * objects build them in the KitScene callback, before the scene runs.
 */
using Aquila.Game.Flight;
using Aquila.Game.Missions;
using Aquila.Game.Scenes;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Tests.EagleKit;

/// <summary>The eagle's trigger volume: reach, pick-up, home delivery, hostile shots, the ambush checkpoint and the family steps.</summary>
public class EagleTriggerTests
{
    private static EatButtonEnablerScript Reach(KitScene s) => s.Rig.Reach;

    /// <summary>A static object with a collider, placed at the eagle (or away from it).</summary>
    private static SceneObject Thing(KitScene s, string name, Vector3 offset, bool trigger = false, bool box = true)
    {
        // The trigger flag reaches only the box collider; with box false the sphere is added
        // without it.
        var o = new SceneObject(name);
        o.Transform.Position = s.Eagle.Transform.Position + offset;
        if (box) o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.5f); c.IsTrigger = trigger; });
        else o.AddComponent<SphereCollider>(c => c.Radius = 1f);
        return o;
    }

    /// <summary>
    /// The agent is switched off first, since a navigating creature could walk away from the spot
    /// it is put on.
    /// </summary>
    private static SceneObject DeerAtEagle(KitScene s)
    {
        var deer = s.Creature(0, 0);
        deer.GetComponent<Platform.Navigation.NavAgent>()!.Enabled = false;
        deer.Transform.Position = s.Eagle.Transform.Position + new Vector3(0, -0.5f, 1f);
        return deer;
    }

    /// <summary>
    /// Both halves need a short run after the move, because the enter and leave events come from
    /// the simulation and not from setting a position. The leave at 40 units must clear the target
    /// as well as the button.
    /// </summary>
    [Fact]
    public void A_creature_in_reach_shows_the_eat_button_and_leaving_hides_it()
    {
        using var s = new KitScene();
        var deer = DeerAtEagle(s);
        s.Run(0.1);
        Assert.Same(deer, Reach(s).animalToEat);
        Assert.True(s.Rig.EatButton.ActiveSelf);
        deer.Transform.Position += new Vector3(0, 0, 40);
        s.Run(0.1);
        Assert.Null(Reach(s).animalToEat);
        Assert.False(s.Rig.EatButton.ActiveSelf);
    }

    [Fact]
    public void Picking_up_carries_the_body_and_home_drops_it_as_a_free_body()
    {
        using var s = new KitScene();
        var deer = DeerAtEagle(s);
        // A child named "particle" is hung on the deer to show that picking it up takes that child
        // off the body.
        var particle = new SceneObject("particle");
        particle.Transform.SetParent(deer.Transform, false);
        s.Run(0.1);
        s.Rig.EatButton.GetComponent<Platform.UI.Button>()!.Click();
        s.Frame();
        var carry = Reach(s).setParent!;
        Assert.Same(carry.Transform, deer.Transform.Parent);
        // A zero local position means the body snaps to the carrying point instead of keeping the
        // offset it had on the ground.
        Assert.Equal(Vector3.Zero, deer.Transform.LocalPosition);
        // While carried, the body has neither an active collider nor a minimap marker; the
        // delivery below must switch the collider back on.
        Assert.False(deer.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(deer.GetComponent<MinimapMarker>()!.Enabled);
        Assert.False(s.Rig.EatButton.ActiveSelf);
        Assert.Null(deer.Transform.Find("particle"));

        // Carried, it travels with the eagle and is still the one to deliver.
        s.Eagle.Transform.Position += new Vector3(30, 0, 0);
        // The deer's collider is off by now, so a lost overlap must not be taken for the creature
        // leaving, which would clear animalToEat and make delivery impossible.
        s.Run(0.2);
        Assert.Same(deer, Reach(s).animalToEat);
        var home = Thing(s, "home", new Vector3(0, 0, 1.5f), box: false);
        s.Run(0.1);
        Assert.Null(deer.Transform.Parent);
        // Dropped at home, the body is solid again and has a physics body, so it no longer depends
        // on the eagle's transform.
        Assert.True(deer.GetComponent<BoxCollider>() is { Enabled: true, IsTrigger: false });
        Assert.NotNull(deer.GetComponent<PhysicsBody>());
        Assert.Equal(1, Reach(s).gameComCheck);

        // Home again with nothing carried: nothing happens.
        home.Transform.Position += new Vector3(0, 0, 50);
        // Home is moved out and back by 50 to cause a fresh entry. The count staying at 1 shows
        // that an entry counts only with something carried.
        s.Run(0.1);
        home.Transform.Position -= new Vector3(0, 0, 50);
        s.Run(0.1);
        Assert.Equal(1, Reach(s).gameComCheck);
    }

    /// <summary>
    /// The boar enters and leaves the reach while the deer is carried. If its entry replaced
    /// animalToEat, or its exit cleared it, the later arrival home would not deliver the deer.
    /// </summary>
    [Fact]
    public void A_creature_passing_by_while_something_is_carried_leaves_the_carried_body_deliverable()
    {
        using var s = new KitScene();
        var deer = DeerAtEagle(s);
        s.Run(0.1);
        // Calls the button's handler directly, so the pick-up is done before the boar is placed.
        Reach(s).EatAnimal_Btn();
        var boar = s.Creature(0, 0, TrainingCreatures.Kind.Grounded);
        boar.GetComponent<Platform.Navigation.NavAgent>()!.Enabled = false;
        boar.Transform.Position = s.Eagle.Transform.Position + new Vector3(1, -0.5f, 0);
        s.Run(0.1);
        // 60 units is far outside the reach, which produces the exit event this test is about.
        boar.Transform.Position += new Vector3(60, 0, 0);
        s.Run(0.1);
        Assert.Same(deer, Reach(s).animalToEat);
        Thing(s, "home", new Vector3(0, 0, 1.5f), box: false);
        s.Run(0.1);
        Assert.Equal(1, Reach(s).gameComCheck);
        Assert.Null(deer.Transform.Parent);
    }

    [Fact]
    public void Nest_material_shows_the_button_only_as_a_trigger()
    {
        using var s = new KitScene();
        // The same name with a solid collider comes first: it must not raise the button, so the
        // name alone is not enough.
        var solid = Thing(s, "Leafs", new Vector3(0, 0, 1f));
        s.Run(0.1);
        Assert.False(s.Rig.EatButton.ActiveSelf);
        // The solid object is moved away so that the button seen next can only come from the
        // trigger version.
        solid.Transform.Position += new Vector3(0, 0, 80f);
        s.Run(0.1);
        var grass = Thing(s, "Leafs", new Vector3(0, 0, 1f), trigger: true);
        // The kinematic body lets the trigger take part in physics without falling out of reach.
        grass.AddComponent<PhysicsBody>(b => b.IsKinematic = true);
        s.Run(0.1);
        Assert.True(s.Rig.EatButton.ActiveSelf);
        Assert.Same(grass, Reach(s).animalToEat);
        grass.Transform.Position += new Vector3(0, 0, 80f);
        s.Run(0.1);
        Assert.False(s.Rig.EatButton.ActiveSelf);
        Assert.Null(Reach(s).animalToEat);
    }

    /// <summary>
    /// The bar must follow the stored value: one hit takes both currentHealth and the slider to 90.
    /// The shot is destroyed by the hit, so it cannot cost health a second time.
    /// </summary>
    [Fact]
    public void A_hostile_shot_costs_10_health_and_is_destroyed()
    {
        using var s = new KitScene();
        var shot = Component.Instantiate(TrainingCreatures.EnemyShot(), s.Eagle.Transform.Position + new Vector3(0, 0, 1.5f), Quaternion.Identity);
        s.Run(0.1);
        Assert.True(shot.IsDestroyed);
        Assert.Equal(90, s.Rig.Health.currentHealth);
        Assert.Equal(90f, s.Rig.Health.slider!.Value);
    }

    [Fact]
    public void The_Stop_checkpoint_holds_the_eagle_switches_cameras_and_buttons_and_brings_the_first_attacker()
    {
        // The mission objects start in the reverse of the expected state: fight buttons, fight
        // camera and attacker are off. The checks below can therefore pass only if the checkpoint
        // switched them.
        using var s = new KitScene(k =>
        {
            var anim = new SceneObject("ANIMOBJ").AddComponent<ANIMOBJ>();
            anim.fightBtns = new SceneObject("FightGroup");
            anim.fightBtns.SetActive(false);
            anim.movmentBtns = new SceneObject("MoveGroup");
            var family = new SceneObject("Family").AddComponent<FamilyMoodTargetsHandler>();
            family.playerMainCamera = new SceneObject("MainCam");
            family.fightCamera = new SceneObject("FightCam");
            family.fightCamera.SetActive(false);
            var attacker = new SceneObject("Attacker 1");
            attacker.Transform.Position = k.Start + new Vector3(20, 0, 0);
            attacker.SetActive(false);
            family.totalEnemies = [attacker];
        });
        // Running is switched on first, so that runCheck being 0 afterwards shows the checkpoint
        // stopped it.
        s.Rig.Fish.IsRunDown(1);
        Thing(s, "Stop", new Vector3(0, 0, 1f));
        s.Run(0.1);
        var family = Component.FindObjectOfType<FamilyMoodTargetsHandler>()!;
        var anim = Component.FindObjectOfType<ANIMOBJ>()!;
        Assert.True(anim.fightBtns!.ActiveSelf);
        Assert.False(anim.movmentBtns!.ActiveSelf);
        Assert.True(family.fightCamera!.ActiveSelf);
        Assert.False(family.playerMainCamera!.ActiveSelf);
        // canPlayerStop is static, so its value belongs to the class and not to this scene's
        // eagle.
        Assert.False(FishController.canPlayerStop);
        Assert.Equal(0, s.Rig.Fish.runCheck);
        Assert.True(family.totalEnemies[0].ActiveSelf);
        // The attacker was put 20 units along +X from the start, and the eagle's yaw must end
        // within 5 degrees of 90.
        Assert.InRange(s.Eagle.Transform.EulerAngles.Y, 85f, 95f);
    }

    [Fact]
    public void Family_step_2_shows_the_home_marker_on_pick_up_and_flashes_it_away_on_each_delivery()
    {
        SceneObject homeMarker = null!;
        using var s = new KitScene(k =>
        {
            // The step is chosen by these stored values, so they are written before the family
            // handler is created.
            SettingsStore.SetInt("IsFamilyMood", 2);
            SettingsStore.SetInt("prevLevel_In_Family", 2);
            new SceneObject("ANIMOBJ").AddComponent<ANIMOBJ>();
            var family = new SceneObject("Family").AddComponent<FamilyMoodTargetsHandler>();
            homeMarker = new SceneObject("HomeMarker");
            homeMarker.AddComponent<MinimapMarker>(m => m.Enabled = false);
            homeMarker.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Enabled = false; });
            homeMarker.Transform.Position = k.Start + new Vector3(0, 0, 200);
            // The home marker is the fourth entry, index 3, after the three materials. It sits 200
            // units off, so the eagle cannot touch it; the "home" object made in the loop does the
            // delivering.
            family.leafs = [new SceneObject("Grass"), new SceneObject("Rocks"), new SceneObject("Leaves"), homeMarker];
        });
        // Step 2 opens on its objective with time stopped; the player closes it.
        s.Frame();
        // Stopped time would keep the runs in the loop from advancing, so the screen is closed
        // before the first pick-up.
        Component.FindObjectOfType<ANIMOBJ>()!.MyObjectiveScreen_Off();
        // Three rounds repeat the whole cycle. A round ends with the marker inactive, so the next
        // one also proves that it comes back.
        for (int delivery = 1; delivery <= 3; delivery++)
        {
            var grass = Thing(s, "Leafs", new Vector3(0, 0, 1f), trigger: true);
            grass.AddComponent<PhysicsBody>(b => b.IsKinematic = true);
            s.Run(0.1);
            Reach(s).EatAnimal_Btn();
            // Closed again after the pick-up, so that the run which brings the eagle home is not
            // held by stopped time.
            Component.FindObjectOfType<ANIMOBJ>()!.MyObjectiveScreen_Off();
            Assert.True(homeMarker.GetComponent<MinimapMarker>()!.Enabled);
            Assert.True(homeMarker.GetComponent<BoxCollider>()!.Enabled);
            var home = Thing(s, "home", new Vector3(0, 0, 1.5f), box: false);
            s.Run(0.1);
            Assert.Equal(delivery, Reach(s).gameComCheck);
            // Each delivery opens the next objective with time stopped; the player closes it.
            Component.FindObjectOfType<ANIMOBJ>()!.MyObjectiveScreen_Off();
            // Marker and collider go off with the delivery, while the object itself stays active
            // for the flash.
            Assert.False(homeMarker.GetComponent<MinimapMarker>()!.Enabled);
            Assert.False(homeMarker.GetComponent<BoxCollider>()!.Enabled);
            Assert.True(homeMarker.ActiveSelf);       // the marker flashes for a second
            // Slightly more than the one-second flash, so the marker must be gone by now.
            s.Run(1.05);
            Assert.False(homeMarker.ActiveSelf);
            // Both objects are removed so that the next round's pair enters the reach afresh
            // instead of overlapping leftovers.
            SceneObject.Destroy(home);
            SceneObject.Destroy(grass);
            s.Frame();
        }
    }

    [Fact]
    public void Family_step_3_picking_up_the_prey_shows_the_step_home()
    {
        SceneObject step3Home = null!;
        using var s = new KitScene(k =>
        {
            // Here the stored level is 3, which selects the step that uses homeForLvl_3.
            SettingsStore.SetInt("IsFamilyMood", 2);
            SettingsStore.SetInt("prevLevel_In_Family", 3);
            var family = new SceneObject("Family").AddComponent<FamilyMoodTargetsHandler>();
            step3Home = new SceneObject("HomeLvl3");
            step3Home.SetActive(false);
            family.homeForLvl_3 = step3Home;
        });
        DeerAtEagle(s);
        s.Run(0.1);
        Reach(s).EatAnimal_Btn();
        // Checked with no frame in between, so the pick-up handler itself must switch the object
        // on.
        Assert.True(step3Home.ActiveSelf);
    }
}
