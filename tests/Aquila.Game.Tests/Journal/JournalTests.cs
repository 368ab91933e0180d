using Aquila.Game.Creatures;
using Aquila.Game.Flight;
using Aquila.Game.Journal;
using Aquila.Game.Missions;
using Aquila.Game.Tests.Flight;
using Aquila.Platform.Input;
using Xunit.Abstractions;
using static Aquila.Game.Tests.Flow.FlowFixture;

namespace Aquila.Game.Tests.Journal;

/// <summary>The journal's figures against what the eagle did, kept as the store keeps its promises.</summary>
public class JournalTests(ITestOutputHelper output)
{
    // A scripted flight of climbs, a turn, a dive and a glide, measured independently of the
    // recorder: the path from the body's speed each frame, the time in the air, the highest point
    // above the land, and the fastest half second of the flight's track (sampled every frame, a
    // sliding window) that fell at least 20 degrees. The journal must agree once the scene has
    // gone; half way, the settings file on disk already holds a batch.
    [Fact]
    public void A_scripted_flight_is_written_into_the_journal_as_it_was_flown()
    {
        using var f = new FlightRun(startHeight: 60f);
        // Batches every 10 s for this flight (30 s in play), so one falls inside it.
        JournalRecorder.Current!.FlushSeconds = 10f;
        double distance = 0, aloft = 0, highest = 0, topDive = 0;
        float dt = (float)f.Host.FrameTime;
        var track = new List<Vector3>();
        int window = (int)Math.Round(0.5 / dt);
        void Measure()
        {
            var p = f.Position;
            float height = p.Y - MathF.Max(f.Ground, Aquila.Game.Content.WorldTerrain.WaterLevel);
            if (height < JournalRecorder.AirborneHeight) { track.Clear(); return; }
            var v = f.Eagle.rigidbody.Velocity;
            distance += v.Length() * dt;
            aloft += dt;
            highest = Math.Max(highest, height);
            track.Add(p);
            if (track.Count <= window) return;
            double path = 0;
            for (int i = track.Count - window; i < track.Count; i++) path += Vector3.Distance(track[i], track[i - 1]);
            double drop = track[^(window + 1)].Y - p.Y;
            if (drop > 0.342 * path) topDive = Math.Max(topDive, path / (window * dt) * 3.6);
        }
        f.Hold(Key.Space, true);
        f.Stick("Vertical", 0.25f);
        f.Run(8, Measure);
        f.Stick("Vertical", 0);
        f.Stick("Horizontal", 0.8f);
        f.Run(4, Measure);
        f.Stick("Horizontal", 0);
        f.Hold(Key.Space, false);
        f.Stick("Vertical", -1f);
        f.Run(1.5, Measure);
        f.Hold(Key.LeftShift, true);
        f.Run(2, Measure);
        f.Stick("Vertical", 0);
        f.Hold(Key.LeftShift, false);

        // A batch is on disk by now (10 s of play, then the store's second): a crash here keeps it.
        f.Run(1.5, Measure);
        string file = File.ReadAllText(Path.Combine(f.Host.Engine.DataFolder!, "settings.json"));
        Assert.Contains("\"Journal0.DistanceFlown\"", file);

        f.Run(2, Measure);
        SceneManager.LoadScene("MainMenu");
        f.Host.RunFrames(3);

        float km(JournalFigure x) => EagleJournal.Get(0, x);
        output.WriteLine($"flown {distance:0.0} m (journal {km(JournalFigure.DistanceFlown):0.0}), aloft {aloft:0.00} s ({km(JournalFigure.TimeAloft):0.00}), " +
            $"highest {highest:0.0} m ({km(JournalFigure.HighestAltitude):0.0}), top dive {topDive:0} km/h ({km(JournalFigure.TopDiveSpeed):0})");
        Assert.True(distance > 300, $"the flight covered only {distance:0} m");
        Assert.InRange(km(JournalFigure.DistanceFlown), distance * 0.98, distance * 1.02);
        Assert.InRange(km(JournalFigure.TimeAloft), aloft * 0.98, aloft * 1.02);
        Assert.InRange(km(JournalFigure.HighestAltitude), highest - 1, highest + 1);
        Assert.True(topDive > 80, $"the dive reached only {topDive:0} km/h");
        Assert.InRange(km(JournalFigure.TopDiveSpeed), topDive * 0.95, topDive * 1.05);
        Assert.InRange(km(JournalFigure.RisingAirClimb), 0f, (float)highest + 60f);
    }

    // Frozen time counts nothing, and a flight's figures are the eagle's that flies: a second
    // eagle's page starts empty.
    [Fact]
    public void Frozen_time_adds_nothing_and_each_eagle_has_its_own_figures()
    {
        using var f = new FlightRun(startHeight: 60f, prefs: null);
        f.Host.Engine.Settings.SetInt("Player_3", 1);
        f.Hold(Key.Space, true);
        f.Run(3);
        var recorder = JournalRecorder.Current!;
        recorder.Flush();
        float flown = EagleJournal.Get(0, JournalFigure.DistanceFlown), aloft = EagleJournal.Get(0, JournalFigure.TimeAloft);
        Assert.True(flown > 20);
        GameTime.TimeScale = 0;
        f.Run(3);
        recorder.Flush();
        Assert.Equal(flown, EagleJournal.Get(0, JournalFigure.DistanceFlown));
        Assert.Equal(aloft, EagleJournal.Get(0, JournalFigure.TimeAloft));
        Assert.Equal(0f, EagleJournal.Get(2, JournalFigure.DistanceFlown));
    }

    [Theory]
    [InlineData("Wild boar(Clone) 2", "Wild boar")]
    [InlineData("Stag", "Stag")]
    [InlineData("  Brown  bear 1", "Brown bear")]
    [InlineData("(Clone)", "")]
    public void A_creature_is_counted_under_its_kind(string objectName, string kind) =>
        Assert.Equal(kind, EagleJournal.KindName(objectName));

    // Story level 1 won as the story's window test wins it: both its targets (prey) down, the
    // complete panel. Then a hostile of level 2, a hunt's end and a family step, the step's panel
    // reached twice. Each is counted once, by kind where it has one.
    [Fact]
    public void Kills_levels_hunts_and_family_steps_are_counted_once_each_by_kind()
    {
        using var host = NewGame();
        var prefs = host.Engine.Settings;
        prefs.SetInt("IsFirstTime", 1);
        prefs.SetInt("IsFamilyMood", 1);
        host.Start("GamePlay");
        host.RunFrames(2);
        host.Script("""
            click Hunt!
            wait 1.5
            axis Vertical 1 1.2
            wait 1.4
            call "Stag/EnemyHealth.EnemyDemage(1000)"
            call "Wild boar/EnemyHealth.EnemyDemage(1000)"
            expect ANIMOBJ/ANIMOBJ.gameCompletePanel.ActiveSelf == True 6
            """);
        Assert.Equal(1, EagleJournal.PreyCount(0, "Stag"));
        Assert.Equal(1, EagleJournal.PreyCount(0, "Wild boar"));
        Assert.Equal(["Stag", "Wild boar"], EagleJournal.Kinds(0, "Prey"));
        Assert.Equal(1f, EagleJournal.Get(0, JournalFigure.Levels));

        // Level 2 has hostiles: one brought down is one driven off.
        prefs.SetInt("TotalLevelsUnlock", 1);
        GameTime.TimeScale = 1;
        SceneManager.LoadScene("GamePlay");
        host.RunFrames(3);
        host.Script("""
            click Hunt!
            wait 3
            """);
        var hostile = Component.FindObjectsOfType<EnemyHealth>().First(h => h.GetComponent<PreEnemyController>() == null && h.SceneObject.ActiveInHierarchy);
        string kind = EagleJournal.KindName(hostile.SceneObject.Name);
        hostile.EnemyDemage(100000);
        host.RunFrames(2);
        Assert.Equal(1, EagleJournal.HostileCount(0, kind));
        Assert.Equal([kind], EagleJournal.Kinds(0, "Hostile"));

        var a = Component.FindObjectOfType<ANIMOBJ>()!;
        prefs.SetInt("IsFamilyMood", 2);
        a.GameCompletePanel();
        a.GameCompletePanel();
        Assert.Equal(1f, EagleJournal.Get(0, JournalFigure.FamilySteps));
        Assert.Equal(1f, EagleJournal.Get(0, JournalFigure.Levels));

        GameTime.TimeScale = 1;
        SceneManager.LoadScene(Scenes.EagleHuntScene.Name);
        host.RunFrames(3);
        Component.FindObjectOfType<UIHandler>()!.GamecompleteDone();
        host.RunFrames(5 * 60);
        Assert.Equal(1f, EagleJournal.Get(0, JournalFigure.Hunts));
    }

    // The page from the main menu: the eagle flown now, then only the eagles owned, round again;
    // from the pause panel of a flight: what was flown so far, unsaved batch included.
    [Fact]
    public void The_journal_shows_a_page_per_eagle_owned_and_the_flight_so_far()
    {
        using var host = NewGame();
        var prefs = host.Engine.Settings;
        prefs.SetInt("IsFirstTime", 1);
        prefs.SetInt("Player_3", 1);
        prefs.SetInt("SelectedDragon", 2);
        host.Start("MainMenu");
        host.RunFrames(3);
        host.Script("click Journal");
        var page = Component.FindObjectOfType<JournalPage>()!;
        Assert.Equal("Harpy Eagle", page.EagleName!.Value);
        Assert.Equal("Page 2 of 2", page.PageNumber!.Value);
        host.Script("click JournalNext");
        Assert.Equal("Bald Eagle", page.EagleName.Value);
        host.Script("click JournalNext");
        Assert.Equal("Harpy Eagle", page.EagleName.Value);
        host.Script("click JournalPrevious");
        Assert.Equal("Bald Eagle", page.EagleName.Value);
        Assert.Contains("none yet", page.Values!.Value);

        prefs.SetInt("SelectedDragon", 0);
        SceneManager.LoadScene(Scenes.FreeFlightScene.Name);
        host.RunFrames(3);
        var eagle = Component.FindObjectOfType<FreeFlight>()!;
        eagle.rigidbody.Position += new Vector3(0, 60, 0);
        var input = host.Engine.GetSystem<InputSystem>();
        input.HoldKey(Key.Space, -1);
        host.RunFrames(180);
        input.ReleaseKey(Key.Space);
        Assert.Equal(0f, EagleJournal.Get(0, JournalFigure.DistanceFlown));
        host.Script("""
            key Escape
            click JournalButton 5
            """);
        page = Component.FindObjectOfType<JournalPage>()!;
        Assert.Equal("Bald Eagle", page.EagleName!.Value);
        float flown = EagleJournal.Get(0, JournalFigure.DistanceFlown);
        Assert.True(flown > 20, $"{flown} m flown");
        Assert.StartsWith("Distance flown", page.Names!.Value);
        Assert.StartsWith((flown / 1000f).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " km", page.Values!.Value);

        // In a hunt the journal opens over the pause panel built before it: its Close is not covered.
        prefs.SetInt("tutorials", 2);
        GameTime.TimeScale = 1;
        SceneManager.LoadScene(Scenes.EagleHuntScene.Name);
        host.RunFrames(3);
        host.Script("""
            click PauseButton
            click JournalButton
            click JournalClose
            click ResumeButton
            """);
    }

    // Flying with the recorder on writes no garbage a frame (the scene around it allocates a little
    // of its own while flapping, so the recorder is measured on its own, as the flight's feedback
    // is); its batch (every 30 s, and on landing) goes to the store and is reported apart.
    [Fact]
    public void Flying_with_the_journal_allocates_nothing_per_frame()
    {
        using var f = new FlightRun(startHeight: 80f);
        f.Hold(Key.Space, true);
        f.Run(2);
        var recorder = JournalRecorder.Current!;
        long Measure()
        {
            long bytes = 0;
            for (int i = 0; i < 300; i++)
            {
                f.Host.RunFrame();
                // The engine's own call has taken this frame's move; a second call sees the same frame again.
                long before = GC.GetAllocatedBytesForCurrentThread();
                recorder.Update();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return bytes;
        }
        Measure();
        long bytes = Measure();
        Assert.True(bytes == 0, $"{bytes / 300.0:0.##} bytes per frame");
        long batch = GC.GetAllocatedBytesForCurrentThread();
        recorder.Flush();
        f.Run(1.2);
        output.WriteLine($"a batch and the frames round the store's save of it: {GC.GetAllocatedBytesForCurrentThread() - batch} bytes");
    }
}
