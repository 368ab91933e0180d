/*
 * Drives SoundController through a headless host and checks what it plays, when its switches
 * silence it, and that one instance survives a scene change. The first tests share Manager(),
 * which builds a scene holding just the controller and returns it with its host and a recorder of
 * one-shot clips; the last one runs the real menu and selection scenes. Effects and end-of-game
 * tunes are one-shots on audioPlayOneShoot, while tracks run on audioLoop. In the settings
 * "IsSoundOn" and "IsMusicOn", 0 or an absent key means on and 1 means off, so a test that stores
 * 1 is switching something off.
 */
using Aquila.Game.Content.Audio;
using Aquila.Game.Flow;
using Aquila.Game.Scenes;
using Aquila.Platform.Audio;
using static Aquila.Game.Tests.Flow.FlowFixture;

namespace Aquila.Game.Tests.Flow;

/// <summary>The audio manager: its switches, its two channels and its single instance.</summary>
public class AudioManagerTests
{
    /// <summary>Every effect operation and the clip it must play.</summary>
    private static readonly (string Operation, string Clip)[] Effects =
    [
        ("ButtonClickPlay", "btnClickSound"), ("GetPointSound", "getPointSound"), ("GetPointSound_2", "getPointSound_2"),
        ("CheckPointSound", "checkPointSound"), ("EagleHitSound", "eagleHitSound"), ("EnemyDeathSound", "enemyDeathSound"),
        ("FireSound", "fireSound"), ("DinasourIdleSound", "dragonIdleSound"), ("BuffaloRunSound", "baffoloSound"),
        ("LionRoarSound", "lionRoarSound"), ("MonkeySound", "monkeySound"), ("TrollShootSound", "trollAttackSound"),
        ("DogBarkSound", "dogBarkSound"), ("FlyDinoSound", "flyDinoSound"), ("DragonfireNewSound", "dragonFireNewSound"),
        ("DragonVoiceIdleSound", "dragonVoiceIdle"), ("RainSound", "rainSound"), ("EAtingSound", "eatingSound"),
        ("EnemyWalkSound", "enemyWalkSound"), ("Roar_1", "dinoRoar_Sound_1"), ("Roar_2", "dinoRoar_Sound_2"),
        ("EggGiving", "eggGiving"), ("CashCountSound", "cashCountSound"), ("DinaSourDeathSound", "dinasourDeathSound"),
        ("DragonDemage", "dragonDemage"), ("EnemyDemage", "enemyDemage"), ("EnemyDeath", "enemyDeath"),
    ];

    private static (Aquila.Platform.Hosting.HeadlessHost Host, SoundController Sound, RecordingAudioBackend Rec) Manager()
    {
        // The themes render in the background; these tests look at the switches, so they start once every clip is ready.
        Assert.True(GameAudio.PreloadAsync().Wait(TimeSpan.FromMinutes(2)), "the game's clips did not render in 2 minutes");
        // Assigned inside the scene callback, which the compiler can't follow, hence the null!
        // start; it is read only after the host has run a frame.
        SoundController sound = null!;
        var host = GameHosts.Scene(_ => sound = SceneKit.SoundManager());
        host.RunFrame();
        return (host, sound, RecordingAudioBackend.Install());
    }

    /// <summary>
    /// Type.EmptyTypes picks the overload without parameters. A name that matches no public method
    /// fails here with a null reference, and an exception thrown by the operation arrives wrapped
    /// in a TargetInvocationException.
    /// </summary>
    private static void Call(SoundController s, string op) => typeof(SoundController).GetMethod(op, Type.EmptyTypes)!.Invoke(s, null);

    /// <summary>
    /// Finds public fields only. An unknown name throws, while a field that exists but was never
    /// filled comes back as null, which callers have to check.
    /// </summary>
    private static AudioClip? Clip(SoundController s, string field) => (AudioClip?)typeof(SoundController).GetField(field)!.GetValue(s);

    [Fact]
    public void Each_effect_plays_its_own_clip_on_the_effects_channel_only_while_sound_is_on()
    {
        // One manager serves the whole table, so the recorded list must be emptied and the switch
        // turned on again for each row.
        var (host, sound, rec) = Manager();
        using var _ = host;
        foreach (var (op, field) in Effects)
        {
            var clip = Clip(sound, field);
            Assert.True(clip is not null, $"{field} has no clip");
            rec.OneShots.Clear();
            SettingsStore.SetInt("IsSoundOn", 0);
            Call(sound, op);
            // Needs exactly one entry: an operation that plays nothing, plays twice or plays
            // another row's clip fails here.
            Assert.True(rec.OneShots.SequenceEqual([clip.Name]), $"{op} played [{string.Join(", ", rec.OneShots)}], not {clip.Name}");
            SettingsStore.SetInt("IsSoundOn", 1);
            Call(sound, op);
            // The list still holds the entry from the call with sound on, so a count of 1 means
            // the second call added nothing; 2 would mean it ignored the switch.
            Assert.True(rec.OneShots.Count == 1, $"{op} played with sound off");
        }
        // After the whole table has run, the looping channel must still be idle, which shows that
        // no effect was sent to it.
        Assert.False(sound.audioLoop!.IsPlaying);
    }

    [Theory]
    [InlineData("GameOverSound", "gameOverMusic")]
    [InlineData("GameComplete", "gameComplete")]
    public void The_end_of_game_tunes_follow_the_music_switch_not_the_sound_switch(string op, string field)
    {
        var (host, sound, rec) = Manager();
        using var _ = host;
        // Sound is off and music is untouched, so the tune must play while the button click that
        // follows stays silent.
        SettingsStore.SetInt("IsSoundOn", 1);
        Call(sound, op);
        sound.ButtonClickPlay();
        Assert.Equal([Clip(sound, field)!.Name], rec.OneShots);
        // The tune follows the music switch but sounds on the one-shot channel, not on the looping
        // one.
        Assert.Equal(1, sound.audioPlayOneShoot!.ActiveOneShots);

        SettingsStore.SetInt("IsMusicOn", 1);
        Call(sound, op);
        // Still the single entry from the first call: with music off the tune adds no second one.
        Assert.Single(rec.OneShots);
    }

    [Theory]
    [InlineData("InGamePlay_2", "inGameMusic_2")]
    [InlineData("InGamePlay_3", "inGameMusic_3")]
    public void With_music_off_the_menu_track_leaves_the_channel_alone_while_a_game_track_stops_it(string op, string field)
    {
        var (host, sound, _) = Manager();
        using var __ = host;
        sound.InGamePlay();
        Assert.Same(sound.ingameMusic, sound.audioLoop!.Clip);
        Call(sound, op);
        Assert.Same(Clip(sound, field), sound.audioLoop.Clip);
        Assert.True(sound.audioLoop.IsPlaying);

        // From here music is off while the game track is still running, which is the state where
        // the two kinds of track differ: MenuMusicPlay returns with channel and clip unchanged,
        // InGamePlay stops the channel.
        SettingsStore.SetInt("IsMusicOn", 1);
        sound.MenuMusicPlay();
        Assert.True(sound.audioLoop.IsPlaying);
        Assert.Same(Clip(sound, field), sound.audioLoop.Clip);
        sound.InGamePlay();
        Assert.False(sound.audioLoop.IsPlaying);
    }

    [Fact]
    public void StopSoundPlay_cuts_every_effect_and_leaves_the_music()
    {
        var (host, sound, _) = Manager();
        using var __ = host;
        sound.MenuMusicPlay();
        sound.RainSound();
        sound.ButtonClickPlay();
        Assert.Equal(2, sound.audioPlayOneShoot!.ActiveOneShots);
        sound.StopSoundPlay();
        Assert.Equal(0, sound.audioPlayOneShoot.ActiveOneShots);
        Assert.True(sound.audioLoop!.IsPlaying);
        // Half a second of frames shows that the music really goes on, and was not merely still
        // flagged as playing right after the call.
        host.RunSeconds(0.5);
        Assert.True(sound.audioLoop.IsPlaying);
        // Music stops on its own operation, whatever the switch says.
        sound.StopMusicPlay();
        Assert.False(sound.audioLoop.IsPlaying);
    }

    [Fact]
    public void The_selection_scene_copy_gives_way_to_the_menu_one_which_restarts_the_menu_track_and_plays_the_clicks()
    {
        using var host = AtMainMenu();
        var first = SoundController.instance!;
        // A 60 s clip cannot wrap round during the test, so a small Time later can only mean a
        // restart, not a loop.
        first.menuMusic = AudioClip.Silent("long menu track", seconds: 60);
        first.MenuMusicPlay();
        host.RunSeconds(2);
        Assert.True(first.audioLoop!.Time > 1.5f, $"t={first.audioLoop.Time} len={first.audioLoop.Clip?.Length} playing={first.audioLoop.IsPlaying}");
        host.Script("click PLAY\nwait-scene SelectionScene 10");
        host.RunFrames(3);

        var all = SceneObject.FindObjectsOfType<SoundController>(true);
        // Checks identity as well as count: the survivor must be the menu's controller, not the
        // selection scene's copy.
        Assert.Same(first, Assert.Single(all));
        Assert.True(first.audioLoop.IsPlaying);
        Assert.Same(first.menuMusic, first.audioLoop.Clip);
        Assert.True(first.audioLoop.Time < 0.5f, $"the menu track went on at {first.audioLoop.Time} s instead of starting again");

        var ui = Comp<UI_Controller>();
        // The selection screen must hold the surviving controller, otherwise its clicks would go
        // to the copy that gave way.
        Assert.Same(first, ui.soundController);
        // Installed only now, so the click on PLAY is not in the list and the match below must
        // come from the click on Eagles.
        var rec = RecordingAudioBackend.Install();
        host.Script("click Eagles");
        Assert.Contains(first.btnClickSound!.Name, rec.OneShots);
    }
}
