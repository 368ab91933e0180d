/*
 * Drives a headless host through text scripts and checks the exit code, the output and the state
 * the engine is left in. Host() builds a two-scene game whose Start scene holds a Counter, a
 * behaviour with fields, methods and input reads for the script commands to reach by path.
 * RunScript then works through the lines while the engine's loop runs, returning 0 on success or 1
 * at a line that fails. The last test is separate and covers how the memory log's interval setting
 * is parsed.
 */
using Aquila.Platform.Hosting;
using Aquila.Platform.Input;

namespace Aquila.Platform.Tests.Hosting;

public class ScriptRunnerTests
{
    public enum Mood { Calm, Angry }

    /// <summary>
    /// The script reaches these members by name, as in Counter/Counter.Value (object, then
    /// component, then member), so renaming one breaks the script texts, which the compiler does
    /// not check.
    /// </summary>
    public sealed class Counter : Behaviour
    {
        public int Value;
        public float Speed = 2.5f;
        public Mood State = Mood.Calm;
        public int SpaceFrames;
        public float LastAxis;
        public void Add(int n) => Value += n;
        /// <summary>
        /// The delay leaves the current scene running for 0.3 s after the call returns, so a script
        /// has time to start waiting before the reload happens.
        /// </summary>
        public void ReloadSoon() => Invoke(nameof(Reload), 0.3f);
        public void Reload() => Engine.Current.LoadScene("Start");
        public string Greet(string who, int times) => string.Concat(Enumerable.Repeat(who, times));
        public override void Start() => Log.Info("hello from the counter");
        public override void Update()
        {
            Value++;
            // The full name is needed: inside Aquila.Platform.Tests.Hosting a bare Input resolves
            // to the namespace Aquila.Platform.Input before the using directive is considered.
            if (Aquila.Platform.Input.Input.GetKeyDown(Key.Escape)) Log.Info("escape pressed");
            if (Aquila.Platform.Input.Input.GetKey(Key.Space)) SpaceFrames++;
            // LastAxis is written only while an override exists, so it keeps 0.75 after the
            // script's 0.1 s axis command has ended and can still be checked then.
            if (Engine.Current.GetSystem<InputSystem>().TryGetAxisOverride("Horizontal", out float v)) LastAxis = v;
        }
    }

    private static HeadlessHost Host()
    {
        // Start is the scene the tests expect to be active once the host has started. Next has no
        // Counter, so paths to Counter/Counter resolve only in Start.
        var list = new BuildList()
            .Add("Start", _ => new SceneObject("Counter").AddComponent<Counter>())
            .Add("Next", _ => new SceneObject("Other"));
        var h = TestHosts.Make(list);
        h.Start();
        return h;
    }

    [Fact]
    public void A_script_drives_the_loop_and_passes()
    {
        using var host = Host();
        var output = new StringWriter();
        // The numbers rest on about 60 updates a second: 0.5 s gives 30 increments of Value, and
        // 0.25 s of Space gives 15 frames, with one to spare in the check for 14. Value is
        // compared with > or >= because Update keeps raising it between lines.
        int code = host.RunScript("""
            # comments and blank lines are skipped

            wait-scene Start
            wait 0.5
            expect Counter/Counter.Value >= 30
            expect Counter.Value > 0            # no object path: the first active Counter
            expect Counter/Counter.Speed == 2.5
            expect Counter/Counter.State == Calm
            call Counter/Counter.Add(1000)
            expect Counter/Counter.Value > 1000
            expect Counter/Transform.position.y == 0
            print Counter/Counter.Speed
            call Counter/Counter.Greet("ab", 2)
            set-pref TotalStars 6000
            expect-pref TotalStars 6000
            set-pref GDPR "0" string
            expect-pref GDPR 0
            set-pref Volume 0.5
            expect-pref Volume 0.5
            expect-log "hello from the counter"
            key Escape
            expect-log "escape pressed" 1
            hold Space 0.25
            expect Counter/Counter.SpaceFrames >= 14
            axis Horizontal 0.75 0.1
            expect Counter/Counter.LastAxis == 0.75
            dump-scene
            dump-prefs
            """, output);
        Assert.True(code == 0, output.ToString());
        string text = output.ToString();
        Assert.Contains("Counter/Counter.Speed = 2.5", text);
        Assert.Contains("-> abab", text);
        Assert.Contains("+ Counter : Counter", text);
        Assert.Contains("TotalStars (int) = 6000", text);
        // The script's trailing "string" decides the stored type: GDPR must be readable as text
        // although its value is a digit, while TotalStars, set without a type, is listed as an
        // int.
        Assert.Equal("0", host.Engine.Settings.GetString("GDPR"));
    }

    [Fact]
    public void Waiting_for_a_scene_and_quit()
    {
        using var host = Host();
        var output = new StringWriter();
        host.Engine.LoadScene("Next");
        // No scene is called Nowhere, so the last line would fail if it ran. An exit code of 0
        // therefore shows that quit ends the script there.
        Assert.Equal(0, host.RunScript("wait-scene Next 2\nexpect-scene Next\nquit\nexpect-scene Nowhere", output));
        Assert.True(host.Engine.QuitRequested);
    }

    [Fact]
    public void Waiting_for_a_new_scene_skips_the_current_one_and_takes_its_reload()
    {
        using var host = Host();
        var output = new StringWriter();
        // The reloaded scene has the same name, so only the object's identity can tell the two
        // apart.
        var first = host.Engine.ActiveScene;
        // The reload comes 0.3 s after the call, when the old Counter has counted some 18 updates.
        // A Value below 5 therefore has to come from a new Counter that started again at 0.
        Assert.Equal(0, host.RunScript("call Counter/Counter.ReloadSoon()\nwait-new-scene Start 2\nexpect Counter/Counter.Value < 5", output));
        Assert.NotSame(first, host.Engine.ActiveScene);
    }

    [Fact]
    public void A_scene_is_loaded_by_name_and_the_current_one_again_is_a_new_load()
    {
        using var host = Host();
        var first = host.Engine.ActiveScene;
        // The last pair asks for Start while Start is already active. The exit code of 0 shows
        // that this counts as a new load, since wait-new-scene fails if the scene stays the same.
        Assert.Equal(0, host.RunScript("load-scene Next\nwait-new-scene Next 1\nload-scene Start\nwait-new-scene Start 1\nload-scene Start\nwait-new-scene Start 1"));
        Assert.Equal("Start", host.Engine.ActiveScene!.Name);
        Assert.NotSame(first, host.Engine.ActiveScene);
    }

    [Theory]
    [InlineData("load-scene Nowhere", 1, "no scene 'Nowhere' in the build list")]
    [InlineData("wait-new-scene Start 0.2", 1, "no scene was loaded; still the same 'Start'")]
    [InlineData("wait 0.1\nexpect Counter/Counter.Value < 0", 2, "Counter/Counter.Value is")]
    [InlineData("expect Counter/Counter.Value >= 1000 0.2", 1, "Counter/Counter.Value is")]
    [InlineData("wait-scene Nowhere 0.2", 1, "not 'Nowhere'")]
    [InlineData("expect Nobody/Counter.Value == 1", 1, "no active object 'Nobody'")]
    [InlineData("expect Counter/Counter.Missing == 1", 1, "no field or property 'Missing'")]
    [InlineData("call Counter/Counter.Add(\"x\")", 1, "do not fit")]
    [InlineData("expect-pref Absent 1", 1, "'Absent' is not stored")]
    [InlineData("expect-log \"never written\"", 1, "no line containing")]
    [InlineData("click Play", 1, "no user interface")]
    [InlineData("\n\nfly away", 3, "unknown command 'fly'")]
    [InlineData("wait", 1, "takes 1 argument")]
    [InlineData("wait soon", 1, "needs a number")]
    [InlineData("key NotAKey", 1, "unknown key")]
    [InlineData("expect A/B.c ~ 1", 1, "unknown comparison")]
    [InlineData("click \"Play", 1, "not closed")]
    [InlineData("screenshot ../../x.png", 1, "must stay inside the data folder")]
    [InlineData("wait 0\nscreenshot a/../../x.png", 2, "must stay inside the data folder")]
    public void A_failing_or_malformed_line_exits_1_naming_the_line(string script, int line, string reason)
    {
        // The prefix has to agree with the source name passed to RunScript below, which also
        // appears before the line number in the output.
        using var host = Host().ExpectError("Script failed: test.script:");
        var output = new StringWriter();
        int code = host.RunScript(script, output, source: "test.script");
        Assert.Equal(1, code);
        string text = output.ToString();
        Assert.Contains($"test.script:{line}:", text);
        Assert.Contains(reason, text);
    }

    /// <summary>
    /// A null interval means FromSetting returned no MemoryLog: unset, unreadable, zero, negative
    /// and non-finite settings turn it off. A positive one below the minimum is raised to it, and
    /// 30 is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("soon", null)]
    [InlineData("0", null)]
    [InlineData("-3", null)]
    [InlineData("NaN", null)]
    [InlineData("Infinity", null)]
    [InlineData("0.000001", MemoryLog.MinIntervalSeconds)] // not a line every frame
    [InlineData("30", 30.0)]
    public void The_memory_log_setting_has_a_floor(string? setting, double? interval) =>
        Assert.Equal(interval, MemoryLog.FromSetting(setting, new Engine())?.Interval);
}
