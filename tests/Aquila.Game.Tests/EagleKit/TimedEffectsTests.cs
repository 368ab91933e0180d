/*
 * Checks schedules that run on game time by stepping a headless host to moments just before and
 * just after each expected change. Scene builds the small stage for the LionController tests, with
 * or without a sound controller, and the shooter test builds its own with a muzzle, four templates
 * and a target. Each test then reads the playing clip, the rain object, the recorded sounds or the
 * names of the spawned bullets.
 */
using Aquila.Game.Creatures;
using Aquila.Game.Flow;
using Aquila.Game.Scenes;
using Aquila.Game.Tests.Flow;
using Aquila.Platform.Hosting;
using Aquila.Platform.Navigation;

namespace Aquila.Game.Tests.EagleKit;

/// <summary>The attack controller's timed effects (cry, music rotation, rain) and the automatic shooter, on a small scene.</summary>
public class TimedEffectsTests
{
    /// <summary>
    /// Rain is created inactive and handed to the controller, so a test that finds it active knows
    /// the schedule turned it on. Sound comes back null when withSound is false, and the caller has
    /// to dispose the host.
    /// </summary>
    private static (HeadlessHost Host, LionController Lion, SceneObject Rain, SoundController? Sound) Scene(bool withSound = true)
    {
        LionController lion = null!;
        SceneObject rain = null!;
        SoundController? sound = null;
        var host = GameHosts.Scene(_ =>
        {
            if (withSound) sound = SceneKit.SoundManager();
            rain = new SceneObject("Rain");
            rain.SetActive(false);
            lion = new SceneObject("Eagle").AddComponent<LionController>(l => l.rainAffect = rain);
        });
        // Long frames: the schedules run on game time, which is all these tests look at.
        host.FrameTime = 0.05;
        return (host, lion, rain, sound);
    }

    [Fact]
    public void The_gameplay_music_changes_at_1_36_and_71_s_cycling_three_tracks()
    {
        var (host, _, _, sound) = Scene();
        // A using declaration cannot take a deconstructed tuple, so the host is bound to a second
        // name to get it disposed.
        using var _h = host;
        // Changes are due at 1 s and then every 35 s: 36, 71 and 106, where the first track
        // returns. Each is sampled 0.1 s after, and the first three also 0.1 s before.
        var music = sound!.audioLoop!;
        (double At, Platform.Audio.AudioClip? Track)[] expect =
        [
            (0.9, null), (1.1, sound.ingameMusic), (35.9, sound.ingameMusic), (36.1, sound.inGameMusic_2),
            (70.9, sound.inGameMusic_2), (71.1, sound.inGameMusic_3), (106.1, sound.ingameMusic),
        ];
        double t = 0;
        foreach (var (at, track) in expect)
        {
            // The table holds absolute times while RunSeconds takes a duration, so each step runs
            // just the difference, such as 1.1 - 0.9 = 0.2 s.
            host.RunSeconds(at - t);
            t = at;
            Assert.True(ReferenceEquals(track, music.Clip), $"at {at} s the music is {music.Clip?.Name ?? "none"}");
        }
    }

    [Fact]
    public void Rain_falls_from_60_to_90_s_with_its_sound_and_again_from_240_s()
    {
        var (host, _, rain, sound) = Scene();
        using var _h = host;
        var rec = RecordingAudioBackend.Install();
        // The waits add up to 59.9, 60.1, 89.9, 90.1, 239.9 and 240.1 s, which puts a check on
        // both sides of each start and stop.
        host.RunSeconds(59.9);
        Assert.False(rain.ActiveSelf);
        Assert.DoesNotContain(sound!.rainSound!.Name, rec.OneShots);
        host.RunSeconds(0.2);
        Assert.True(rain.ActiveSelf);
        Assert.Contains(sound.rainSound.Name, rec.OneShots);
        host.RunSeconds(29.8);
        Assert.True(rain.ActiveSelf);
        host.RunSeconds(0.2);
        Assert.False(rain.ActiveSelf);
        // The rain sound has to end with the shower; a one-shot left running would keep this count
        // above zero.
        Assert.Equal(0, sound.audioPlayOneShoot!.ActiveOneShots);
        host.RunSeconds(149.8);
        Assert.False(rain.ActiveSelf);
        host.RunSeconds(0.2);
        Assert.True(rain.ActiveSelf);
    }

    [Fact]
    public void Without_a_sound_controller_only_the_sounds_are_missing()
    {
        var (host, lion, rain, _) = Scene(withSound: false);
        using var _h = host;
        // This moment lies just past the third music change at 71 s and inside the shower from 60
        // to 90 s, so one run covers both schedules.
        host.RunSeconds(71.1);
        // Three changes: the counter went 0, 1, 2 and back to 0.
        Assert.Equal(0, lion.tmp_);
        // The shower runs on without its sound, and nothing complains.
        Assert.True(rain.ActiveSelf);
        Assert.DoesNotContain(host.Engine.LogCapture.Snapshot(), e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_automatic_shooter_fires_once_a_second_taking_the_four_templates_in_turn()
    {
        LionController_2 shooter = null!;
        SceneObject target = null!;
        var host = GameHosts.Scene(_ =>
        {
            var muzzle = new SceneObject("Muzzle");
            // The templates are not found as scene objects, as the null lookup of "B1" below
            // shows. Names found later therefore belong to fired copies, which keep their
            // template's name.
            SceneObject T(string n) => SceneObject.CreateTemplate(n);
            shooter = new SceneObject("Shooter").AddComponent<LionController_2>(l =>
            {
                l.bullet = T("B1"); l.bullet_2 = T("B2"); l.bullet_3 = T("B3"); l.bullet_4 = T("B4");
                l.pointToBeSpawnBullet = muzzle;
            });
            target = new SceneObject("Target") { Tag = "Enemy" };
            target.AddComponent<NavAgent>();
        });
        using var _h = host;
        host.FrameTime = 0.05;
        host.RunSeconds(2);
        Assert.Null(SceneObject.Find("B1"));          // no target, no shots
        PlayerBullet.enemyTarget = target;
        // Long enough for five shots at one a second but not a sixth, so the fifth shows the turn
        // coming back to B1.
        host.RunSeconds(5.02);
        var names = host.Engine.ActiveScene!.AllObjects().Select(o => o.Name).Where(n => n.Length == 2 && n[0] == 'B').ToList();
        Assert.Equal(["B1", "B2", "B3", "B4", "B1"], names);
        // A target whose NavAgent is disabled no longer draws fire: three more seconds must leave
        // the count at five.
        target.GetComponent<NavAgent>()!.Enabled = false;
        host.RunSeconds(3);
        Assert.Equal(5, host.Engine.ActiveScene!.AllObjects().Count(o => o.Name.Length == 2 && o.Name[0] == 'B'));
    }
}
