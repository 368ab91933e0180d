using Aquila.Game.Ads;
using Aquila.Platform.Ads;
using Aquila.Platform.Hosting;

namespace Aquila.Game.Tests.Ads;

/// <summary>
/// A headless game with advert settings of its own: adverts load at once, full-screen ones can be
/// closed at once, fill decisions are seeded. Either a small scene holding an inactive advert
/// manager (woken by <see cref="Wake"/>, as the consent step does) or the game's own build list.
/// </summary>
internal sealed class AdGame : IDisposable
{
    public AdGame(Dictionary<string, string>? settings = null, bool gameBuildList = false, double frameTime = 0.1, Action<SceneBuildContext>? scene = null, string? startScene = null)
    {
        var values = new Dictionary<string, string>
        {
            ["ads.loadDelay"] = "0",
            ["ads.closeDelay"] = "0",
            ["ads.showDuration"] = "30",
            ["ads.seed"] = "11",
            // The launch's app-open advert would stop game time until closed; tests that want it fill it.
            ["ads.selk.fill.appOpen"] = "0",
        };
        foreach (var kv in settings ?? new()) values[kv.Key] = kv.Value;
        var folder = GameHosts.TempFolder();
        var list = gameBuildList
            ? null
            : new BuildList().Add("AdsTest", ctx =>
            {
                managerObject = new SceneObject("AdsManager");
                managerObject.AddComponent<AdsController>();
                managerObject.SetActive(false);
                new SceneObject("Probe").AddComponent<RequestProbe>();
                scene?.Invoke(ctx);
            });
        var options = GameHosts.GameOptions(folder, new BuildSettings(values, _ => null), buildList: list, randomSeed: 3);
        Host = GameHosts.Create(options, frameTime).OwnFolder(options.DataFolder!);
        if (startScene is null) Host.Start();
        else Host.Start(startScene);
        MainThread = Environment.CurrentManagedThreadId;
    }

    private SceneObject? managerObject;

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public AdNetworks Ads => Engine.GetSystem<AdNetworks>();
    public AdSimulation Selk => Ads.Selk;
    public AdSimulation Norva => Ads.Norva;
    public AdsController Manager => AdsController.instance ?? throw new InvalidOperationException("the advert manager is not awake");
    public RequestProbe Probe => SceneObject.FindObjectOfType<RequestProbe>() ?? throw new InvalidOperationException("no probe in this scene");
    public int MainThread { get; }
    public double Time => Engine.Clock.Time;

    /// <summary>Activates the manager's object, as the consent step does.</summary>
    public AdsController Wake()
    {
        (managerObject ?? throw new InvalidOperationException("this game has no advert manager of its own")).SetActive(true);
        return Manager;
    }

    /// <summary>Runs frames until the condition holds; fails the test after some seconds of the host's (frame) time.</summary>
    public void Until(Func<bool> condition, string what, double seconds = 10) =>
        Assert.True(Host.RunUntil(condition, seconds), $"timed out waiting for {what}");

    /// <summary>Runs frames for some seconds of game time (the adverts' clock follows the frames, so callbacks land on time).</summary>
    public void RunGameSeconds(double seconds)
    {
        double until = Time + seconds - 1e-6;
        double giveUp = Engine.Clock.UnscaledTime + seconds + 30;
        while (Time < until)
        {
            Assert.True(Engine.Clock.UnscaledTime < giveUp, $"game time did not advance (held by: {Engine.TimeHolds.Describe()})");
            Host.RunFrame();
        }
    }

    /// <summary>Lets the network thread deliver what was handed to it outside a frame, then runs frames so handed-over callbacks run.</summary>
    public void Settle()
    {
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Ads.WaitForDelivery(TimeSpan.FromSeconds(5)), "the advert network thread did not deliver");
            Host.RunFrame();
        }
    }

    /// <summary>Waits for the full-screen advert of a kind and closes it.</summary>
    public void CloseFullScreen(string what)
    {
        Until(() => Ads.Display.FullScreen is { CanClose: true }, what);
        Assert.True(Ads.Display.Close());
        Until(() => !Ads.Display.BlocksGame, what + " to close");
    }

    /// <summary>Runs an automation script on the host; fails the test with the script's output.</summary>
    public void Script(string text)
    {
        var output = new StringWriter();
        Assert.True(Host.RunScript(text, output) == 0, output.ToString());
    }

    public int Requests(AdSimulation network, string kind) => network.Requests.Count(r => r.Kind == kind);

    public bool Logged(string text) => Engine.LogCapture.Contains(text);
    public int LogCount(string text) => Engine.LogCapture.Count(text);

    public void Dispose() => Host.Dispose();
}

/// <summary>Notes the game time of every advert request, per network and kind, as the frames see them.</summary>
internal sealed class RequestProbe : Behaviour
{
    private readonly Dictionary<string, int> seen = new();
    public readonly Dictionary<string, List<double>> Times = new();

    public override void LateUpdate()
    {
        var ads = AdNetworks.Current;
        Note(ads.Selk.Requests);
        Note(ads.Norva.Requests);
    }

    private void Note(IReadOnlyList<AdRequestRecord> records)
    {
        var counts = records.GroupBy(r => r.Network + ":" + r.Kind).ToDictionary(g => g.Key, g => g.Count());
        foreach (var (key, n) in counts)
        {
            seen.TryGetValue(key, out int before);
            if (!Times.TryGetValue(key, out var list)) Times[key] = list = new();
            for (int i = before; i < n; i++) list.Add(GameTime.Time);
            seen[key] = n;
        }
    }

    public List<double> Of(string network, string kind) => Times.TryGetValue(network + ":" + kind, out var l) ? l : new();
}
