/*
 * Checks the world's hour from the clock to the light on screen. DayClock holds the hour and
 * either lets it turn or keeps it fixed; Daylight turns an hour into colours, strengths and a
 * light direction, which the tests compare with the live Light and RenderSettings.Environment.
 * Start prepares the settings for a scene and opens it directly, without the menu. Other tests
 * cover rain, the menu option, levels with their own hour, and prey that rest at night.
 */
using Aquila.Game.Content;
using Aquila.Game.Creatures;
using Aquila.Game.Flight;
using Aquila.Game.Flow;
using Aquila.Game.Scenes;
using Aquila.Platform.Hosting;
using Aquila.Platform.Rendering;
using static Aquila.Game.Tests.Flow.FlowFixture;

namespace Aquila.Game.Tests.Flow;

/// <summary>The world's hour: how it passes, what each hour looks like, the option that fixes it, and the prey's night.</summary>
public class TimeOfDayTests
{
    private const string Free = FreeFlightScene.Name, Hunt = EagleHuntScene.Name, Story = GamePlayScene.Name, Family = FamilyMoodScene.Name;

    /// <summary>A new player's game started straight in <paramref name="scene"/> (the pig hunt for hunts), with the hour fixed when asked.</summary>
    private static HeadlessHost Start(string scene, float? fixedHour = null)
    {
        // The settings are written between creating the game and starting it, so the scene finds
        // them when it is built.
        var host = NewGame();
        var s = host.Engine.Settings;
        s.SetInt("IsFirstTime", 1);
        s.SetInt(tutorial.Key, 2);
        if (scene == Story)
        {
            s.SetInt("IsFamilyMood", 1);
            s.SetInt("TotalLevelsUnlock", 0);
        }
        if (scene == Family)
        {
            // Three finished levels are needed here because family mode is locked below that
            // count.
            s.SetInt("IsFamilyMood", 2);
            s.SetInt("TotalLevelsUnlock", 3);
            s.SetInt("prevLevel_In_Family", 1);
        }
        // Without a fixed hour the key stays missing, which is how the clock knows that it may
        // turn.
        if (fixedHour is { } h) s.SetFloat(DayClock.FixedHourKey, h);
        // This is a static value and not a setting, so it is set on each start rather than
        // inherited from an earlier test.
        GameConstants.levelNo = 3;
        host.Start(scene);
        host.RunFrames(2);
        return host;
    }

    /// <summary>
    /// Looked up anew at each use, so it finds the current scene's clock after a load.
    /// </summary>
    private static DayClock Clock => Comp<DayClock>();

    [Theory]
    [InlineData(Free, -1f, Daylight.StartHour, 0.5f)]   // half an hour of the world in 30 s of play
    [InlineData(Hunt, -1f, Daylight.StartHour, 0.5f)]
    [InlineData(Free, 22f, 22f, 0f)]                     // the player's fixed hour holds
    [InlineData(Story, -1f, Daylight.StoryHour, 0f)]     // story and family levels keep their hour
    [InlineData(Story, 22f, Daylight.StoryHour, 0f)]     // ... whatever the option says
    [InlineData(Family, 22f, Daylight.StoryHour, 0f)]
    public void The_day_turns_an_hour_a_minute_in_free_flight_and_hunts_and_holds_in_levels(string scene, float fixedHour, float startHour, float passed)
    {
        // A negative hour in a row means that no hour is fixed. A full hour passes in 60 s, so the
        // 30 s below add 0.5 where the day turns.
        using var host = Start(scene, fixedHour >= 0 ? fixedHour : null);
        float start = Clock.Hour;
        Assert.Equal(startHour, start, 2);
        host.RunSeconds(30);
        Assert.Equal(startHour + passed, Clock.Hour, 2);
        // The light stands where the hour puts it.
        var sun = Comp<Light>();
        // Compares directions within a tenth of a degree, so the light must have followed the
        // clock to its final hour.
        Assert.True(Rotation.Angle(Daylight.LightRotation(Clock.Hour), sun.Transform.Rotation) < 0.1f);
    }

    [Fact]
    public void A_turning_day_allocates_nothing_per_frame()
    {
        using var host = Start(Free);
        // Lets one-time allocations happen before measuring. The counter belongs to the current
        // thread, and the second 300 frames are the ones measured.
        host.RunFrames(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300.0;
        // Turning is part of the check because a stopped clock would allocate nothing either.
        Assert.True(Clock.Turning && perFrame == 0, $"{perFrame:0.##} bytes per frame");
    }

    [Fact]
    public void A_paused_flight_stops_the_day_and_a_day_past_midnight_wraps()
    {
        using var host = Start(Free);
        // The pause panel comes 2 s after the button (the banner first).
        host.Script("click PauseButton\nwait 2.5");
        float paused = Clock.Hour;
        host.RunSeconds(10);
        Assert.Equal(paused, Clock.Hour, 4);

        host.Script("click Resume\nwait 0.5");
        Clock.Hour = 23.9f;
        host.RunSeconds(12);    // 0.2 h
        // 23.9 + 12 / 60 = 24.1, which must come back as 0.1.
        Assert.Equal(0.1f, Clock.Hour, 2);
    }

    /// <summary>Hour, which way the light comes from (+1 east, -1 west, 0 either), its height in degrees, a warm horizon, stars.</summary>
    [Theory]
    [InlineData(Daylight.Dawn, 1, 3f, 20f, true, false)]
    [InlineData(Daylight.Noon, 0, 60f, 90f, false, false)]
    [InlineData(Daylight.Dusk, -1, 1f, 15f, true, false)]
    [InlineData(Daylight.Night, 0, 10f, 40f, false, true)]   // the moon
    public void Each_key_hour_puts_its_light_sky_and_fog_in_place(float hour, int side, float minHeight, float maxHeight, bool warm, bool stars)
    {
        using var host = Start(Free, hour);
        var key = Daylight.At(hour);
        var env = RenderSettings.Environment;
        var light = Comp<Light>();
        // Compares whole tuples for equality: the scene must show the key's values unchanged, with
        // no rounding or blending on top.
        Assert.Equal((key.Zenith, key.Horizon, key.Fog, key.Stars), (env.SkyZenith, env.SkyHorizon, env.EffectiveFogColour, env.StarBrightness));
        Assert.Equal((key.Light, key.Intensity, key.Ambient, key.AmbientStrength), (light.Colour, light.Intensity, light.AmbientColour, light.AmbientStrength));

        // Direction is the way the light travels, so it is reversed to point at the source. The
        // arcsine of its Y part is then the height: a Y of 0.5 means 30 degrees.
        var towards = -light.Direction;
        float height = MathF.Asin(towards.Y) * Mathx.Rad2Deg;
        Assert.InRange(height, minHeight, maxHeight);
        if (side != 0) Assert.Equal(side, MathF.Sign(towards.X));
        // Warm is measured on the horizon: red must exceed blue by more than 40 of 255.
        Assert.Equal(warm, key.Horizon.R > key.Horizon.B + 40);
        Assert.Equal(stars, env.StarBrightness > 0.9f);
        var noon = Daylight.At(Daylight.Noon);
        if (stars)
        {
            // Night: a dark sky, a dim light, faint shadows, and dim clouds.
            Assert.True(Luma(env.SkyHorizon) < 0.3f * Luma(noon.Horizon) && light.Intensity < 0.7f * noon.Intensity && env.ShadowStrength < 0.5f);
            Assert.True(Luma(key.Cloud) < 0.4f * Luma(noon.Cloud));
            // Dust and rain dim with it.
            Assert.True(Luma(env.ParticleLight) < 0.5f * 255f, $"{env.ParticleLight}");
        }
    }

    /// <summary>
    /// Weighs the channels by how bright they look to the eye. The weights add up to 1, so the
    /// result stays between 0 and 255, which is why limits use 255 as full brightness.
    /// </summary>
    private static float Luma(Rgba c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    [Fact]
    public void Rain_at_night_greys_the_night_sky_and_hides_the_stars()
    {
        using var host = Start(Free, Daylight.Night);
        var env = RenderSettings.Environment;
        // Taken as plain values before the reload, because env is read again afterwards for the
        // rainy night.
        float clearFog = env.FogDensity;
        var night = env.SkyHorizon;
        SettingsStore.SetInt("Rain", 1);
        // The scene is loaded again after rain is switched on, so it is built with the rain
        // setting in place.
        SceneManager.LoadScene(Free);
        host.RunFrames(5);
        Assert.True(env.FogDensity > 1.5f * clearFog && env.StarBrightness == 0f);
        // Darker than the rain's afternoon grey, about as dark as the clear night.
        var afternoonRain = Comp<RainyLight>().Horizon;
        Assert.True(Luma(env.SkyHorizon) < 0.5f * Luma(afternoonRain) && Luma(env.SkyHorizon) < 1.5f * Luma(night), $"{env.SkyHorizon} against {night}");

        // A scene with no world of its own after it gets the clear day back, not the rainy night.
        SceneManager.LoadScene(HuntSelectionScene.Name);
        host.RunFrames(3);
        // A new environment supplies the expected clear day, so the test follows its defaults
        // instead of repeating them.
        var clear = new RenderEnvironment();
        Assert.Equal((clear.SkyZenith, clear.SkyHorizon, clear.FogDensity, 0f, Rgba.White), (env.SkyZenith, env.SkyHorizon, env.FogDensity, env.StarBrightness, env.ParticleLight));
    }

    [Fact]
    public void Story_levels_keep_the_worlds_late_afternoon_look()
    {
        using var host = Missions.StoryFixture.Story(0);
        var light = Comp<Light>();
        var env = RenderSettings.Environment;
        Assert.True(Rotation.Angle(Rotation.Euler(35f, 80f, 0f), light.Transform.Rotation) < 0.01f);
        // The expected colours are written out and not taken from Daylight, so an edit to its
        // table that changes the story levels' look fails here.
        Assert.Equal((Rgba.FromHex("#FFF1D6"), 1f, Rgba.FromHex("#9CC3E6"), 0.35f), (light.Colour, light.Intensity, light.AmbientColour, light.AmbientStrength));
        Assert.Equal((Rgba.FromHex("#5FA8E0"), Rgba.FromHex("#D9ECF7"), Rgba.FromHex("#D9ECF7"), 0f), (env.SkyZenith, env.SkyHorizon, env.EffectiveFogColour, env.StarBrightness));
        Assert.Equal((1f, 1f, Rgba.White), (env.ShadowStrength, env.SkyGlow, env.ParticleLight));
    }

    [Fact]
    public void A_story_level_that_names_its_hour_is_played_at_it()
    {
        var first = StoryLevels.All[0];
        // Replaces an entry in a list shared by the whole program, so the finally block must put
        // the old one back or later tests would play level one at dusk.
        StoryLevels.All[0] = first with { Hour = Daylight.Dusk };
        try
        {
            using var host = Missions.StoryFixture.Story(0);
            Assert.Equal(Daylight.Dusk, Clock.Hour);
            host.RunSeconds(5);
            // Equality without tolerance: a turning clock would have moved by 5 / 60, about 0.08
            // of an hour.
            Assert.Equal(Daylight.Dusk, Clock.Hour);
            Assert.Equal(Daylight.At(Daylight.Dusk).Horizon, RenderSettings.SkyHorizon);
        }
        finally { StoryLevels.All[0] = first; }
    }

    [Fact]
    public void The_day_changes_smoothly_through_every_minute_and_the_light_hands_over_to_the_moon_in_the_dark()
    {
        // Multiplies direction by intensity, so the vector shrinks to zero as the light fades and
        // a swap between sun and moon in the dark counts as no movement.
        static Vector3 Lit(float h) => Vector3.Transform(Vector3.UnitZ, Daylight.LightRotation(h)) * Daylight.At(h).Intensity;
        // The largest change among red, green and blue, so a jump in one channel is not averaged
        // away.
        static int Step(Rgba a, Rgba b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
        for (int minute = 0; minute < 24 * 60; minute++)
        {
            // Covers 1440 steps of a minute. The last asks for hour 24, which must look like hour
            // 0.
            float h = minute / 60f, next = (minute + 1) / 60f;   // the last step wraps past midnight
            DaylightKey a = Daylight.At(h), b = Daylight.At(next);
            int colour = new[] { Step(a.Zenith, b.Zenith), Step(a.Horizon, b.Horizon), Step(a.Fog, b.Fog), Step(a.Light, b.Light), Step(a.Ambient, b.Ambient), Step(a.Cloud, b.Cloud) }.Max();
            Assert.True(colour <= 6, $"colours jump by {colour} at {h:0.000} h");
            // Where the sun and the moon swap, the light is nil: what it lights cannot jump.
            float moved = Vector3.Distance(Lit(h), Lit(next));
            Assert.True(moved < 0.03f, $"the light jumps by {moved} at {h:0.000} h");
            Assert.True(Math.Abs(a.Stars - b.Stars) < 0.05f && Math.Abs(a.Shadows - b.Shadows) < 0.05f, $"stars or shadows jump at {h:0.000} h");
        }
    }

    [Fact]
    public void The_time_of_day_option_is_stored_under_its_own_key_and_applied_in_flight()
    {
        using var host = AtMainMenu();
        string Shown() => Obj("TimeOfDay").GetComponentInChildren<Aquila.Platform.UI.Text>(true)!.Value;
        host.Script("click Settings\nclick TabGraphics");
        Assert.Equal("Day passes", Shown());
        // Two clicks forward lead from "Day passes" to "Morning", and two back undo them, so a
        // click on the row itself counts as one step forward.
        host.Script("click TimeOfDay\nclick TimeOfDayMore");
        Assert.Equal(("Morning", 9f), (Shown(), SettingsStore.GetFloat(DayClock.FixedHourKey, -1f)));
        host.Script("click TimeOfDayLess\nclick TimeOfDayLess");
        Assert.Equal("Day passes", Shown());
        // Letting the day pass is stored as a missing key, not as a special number.
        Assert.False(SettingsStore.HasKey(DayClock.FixedHourKey));
        // One step back from the first entry wraps round to the last, "Night".
        host.Script("click TimeOfDayLess");
        Assert.Equal(("Night", Daylight.Night), (Shown(), SettingsStore.GetFloat(DayClock.FixedHourKey, -1f)));
        host.Script("click CloseSettings");

        // A free flight then plays at that hour, and the hour follows a change made in play.
        SceneManager.LoadScene(Free);
        host.RunFrames(3);
        Assert.Equal(Daylight.Night, Clock.Hour, 3);
        Assert.False(Clock.Turning);
        // Removing the key during the flight frees the clock where it stands: 6 s later it is 0.1
        // h past the night hour, with no jump to the start hour.
        SettingsStore.DeleteKey(DayClock.FixedHourKey);
        host.RunSeconds(6);
        Assert.True(Clock.Turning);
        Assert.Equal(Daylight.Night + 0.1f, Clock.Hour, 2);
    }

    [Fact]
    public void Prey_rest_by_their_refuge_at_night_and_go_back_to_grazing_in_the_morning()
    {
        using var host = Start(Hunt, Daylight.Night);
        var refuge = SceneObject.Find("Refuge")!.Transform.Position;
        var prey = Component.FindObjectsOfType<PreEnemyController>().ToArray();
        Assert.NotEmpty(prey);
        // The prey furthest away decides, so the upper limit holds for the whole herd, while the
        // lower limits need one animal beyond 30 m.
        float Farthest() => prey.Max(p => Flat(p.Transform.Position, refuge));
        Assert.True(Farthest() > 30f, "the herd starts on its meadow");
        host.RunSeconds(45);
        Assert.All(prey, p => Assert.True(p.Resting));
        Assert.True(Farthest() < PreyEnemyRest + 3f, $"a prey lies {Farthest():0} m from its refuge");

        // Changed in the running scene without a reload, so the prey must notice the new hour and
        // leave their rest by themselves.
        SettingsStore.SetFloat(DayClock.FixedHourKey, 9f);
        host.RunSeconds(30);
        Assert.All(prey, p => Assert.False(p.Resting));
        Assert.True(Farthest() > 30f, $"the herd is back on its meadow ({Farthest():0} m from the refuge)");
    }

    private const float PreyEnemyRest = PreEnemyController.RestDistance;

    /// <summary>
    /// Leaves out height, so a refuge on higher or lower ground does not add to the distance.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
