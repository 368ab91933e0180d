using Aquila.Game.Flow;
using Aquila.Platform.Audio;
using Aquila.Platform.Hosting;

namespace Aquila.Game.Tests.Flow;

/// <summary>Starting the real game and finding its objects, for the game-flow tests.</summary>
internal static class FlowFixture
{
    /// <summary>The real build list on a data folder (fresh unless given), with optional build settings.</summary>
    public static HeadlessHost NewGame(string? dataFolder = null, IReadOnlyDictionary<string, string>? config = null,
        HeadlessAppServices? services = null)
    {
        // Adverts are not what these tests look at: the networks fill nothing, so no full-screen
        // advert can cover the screen at a moment that depends on how fast the machine is.
        return GameHosts.Create(folder => GameHosts.GameOptions(folder, new BuildSettings(WithoutAdverts(config), _ => null), services), dataFolder);
    }

    private static Dictionary<string, string> WithoutAdverts(IReadOnlyDictionary<string, string>? config)
    {
        var d = new Dictionary<string, string> { ["ads.fill"] = "0" };
        if (config is not null) foreach (var kv in config) d[kv.Key] = kv.Value;
        return d;
    }

    /// <summary>Runs a script and fails the test with the runner's own message when a line fails.</summary>
    public static void Script(this HeadlessHost host, string text)
    {
        var output = new StringWriter();
        int code = host.RunScript(text, output);
        Assert.True(code == 0, output + "\n--- log ---\n" + Tail(host));
    }

    public static string Tail(HeadlessHost host, int lines = 40)
    {
        var all = host.Engine.LogCapture.Snapshot();
        return string.Join('\n', all.Skip(Math.Max(0, all.Count - lines)).Select(e => e.Format()));
    }

    /// <summary>A fresh game answered and standing in the main menu.</summary>
    public static HeadlessHost AtMainMenu(string? dataFolder = null, string? prefs = null)
    {
        var host = NewGame(dataFolder);
        host.Start();
        host.Script((prefs ?? "") + "\nset-pref IsFirstTime 1\nwait-scene MainMenu 10");
        return host;
    }

    /// <summary>A game standing in the selection scene (reached from the menu through the in-between scene).</summary>
    public static HeadlessHost AtSelection(string? prefs = null)
    {
        var host = AtMainMenu(prefs: prefs);
        host.Script("click PLAY\nwait-scene SelectionScene 10");
        return host;
    }

    /// <summary>An object of the loaded scenes by name, active or not.</summary>
    public static SceneObject Obj(string name)
    {
        var e = Engine.Current;
        foreach (var scene in new[] { e.ActiveScene, e.PersistentScene })
        {
            if (scene is null) continue;
            foreach (var o in scene.AllObjects())
                if (o.Name == name) return o;
        }
        throw new Xunit.Sdk.XunitException($"no object named '{name}' in scene '{e.ActiveScene?.Name}'");
    }

    public static T Comp<T>() where T : class =>
        SceneObject.FindObjectOfType<T>(true) ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} in scene '{SceneManager.ActiveSceneName}'");

    public static AudioSource MusicChannel => Comp<SoundController>().audioLoop!;

    public static AudioSource EffectsChannel => Comp<SoundController>().audioPlayOneShoot!;
}

/// <summary>A silent audio backend that remembers which clips were played as one-shots.</summary>
internal sealed class RecordingAudioBackend : TimedAudioBackend
{
    public List<string> OneShots { get; } = new();
    public override string Name => "recording";
    protected override void OnOneShotStart(int voice, int shotId, AudioClip clip, float volumeScale) => OneShots.Add(clip.Name);

    public static RecordingAudioBackend Install()
    {
        var b = new RecordingAudioBackend();
        Engine.Current.GetSystem<AudioSystem>().SetBackend(b);
        return b;
    }
}
