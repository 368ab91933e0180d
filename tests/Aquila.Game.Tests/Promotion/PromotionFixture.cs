/*
 * Starts a headless game whose Test scene holds the promotion manager, a chosen number of static
 * views and one dynamic view, and reads back what those views show. A test calls Scene with the
 * list address, steps frames with Spin until the downloads reach the state it waits for, then
 * compares Shown and Copies. The manager and the views are found through static lookups, so these
 * helpers need a started host.
 */
using Aquila.Game.Promotion;
using Aquila.Game.Scenes;
using Aquila.Platform.Hosting;

namespace Aquila.Game.Tests.Promotion;

/// <summary>A scene with the promotion manager and its two views, pointed at a loopback server.</summary>
internal static class PromotionFixture
{
    public const string Own = BuildLinks.ApplicationId;

    public static HeadlessHost Scene(string listUrl, HeadlessAppServices? services = null, int staticViews = 1, float timeout = 1f)
    {
        var host = GameHosts.Create(new EngineOptions
        {
            BuildList = new BuildList().Add("Test", _ =>
            {
                new SceneObject("InGamePromotion").AddComponent<InGamePromotion>(m => { m.url = listUrl; m.requestTimeoutSeconds = timeout; });
                var canvas = SceneKit.Canvas();
                // The views are named Static0, Static1 and so on, each 10 units right of the one
                // before, so a test can address them by number.
                for (int i = 0; i < staticViews; i++)
                    PromotionLayout.View(canvas, "Static" + i, PromotionType.Static, SceneKit.BL, new Vector2(20 + i * 10, 20));
                PromotionLayout.View(canvas, "Dynamic", PromotionType.Dynamic, SceneKit.BR, new Vector2(-20, 20));
            }).Add("Other", _ => SceneKit.Canvas()),
            DataFolder = GameHosts.TempFolder(),
            OnGameStart = AquilaGame.ResetStatics,
            OnSceneUnloaded = AquilaGame.ReleaseScene,
            LogToFile = false,
            Services = services,
            Config = new BuildSettings(new Dictionary<string, string>(), _ => null),
        });
        host.Start();
        return host;
    }

    /// <summary>Steps frames, letting real time pass for the loopback requests, until the condition holds.</summary>
    public static void Spin(HeadlessHost host, Func<bool> condition, string what, double wallSeconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            // The condition is tested before the clock, so one that already holds runs no frame.
            if (clock.Elapsed.TotalSeconds > wallSeconds) Assert.Fail($"timed out waiting for {what}\n{Flow.FlowFixture.Tail(host)}");
            host.RunFrame();
            Thread.Sleep(1);
        }
    }

    public static InGamePromotion Manager => InGamePromotion.Instance!;

    public static ItemPromotionGame View(string name) => SceneObject.Find(name)!.GetComponent<ItemPromotionGame>()!;

    /// <summary>The bundle ids of the app copies a view shows now (opacity above 0 and taking input), the view itself visible.</summary>
    public static string[] Shown(string view)
    {
        var v = View(view);
        // A hidden parent hides its copies whatever their own state, so a closed view gives an
        // empty array.
        if (v.parent is not { Alpha: > 0, BlocksRaycasts: true }) return [];
        return v.GetComponentsInChildren<ItemGame>(true)
            .Where(g => g.group is { Alpha: > 0, BlocksRaycasts: true })
            .Select(g => g.myData!.bundleId!).ToArray();
    }

    /// <summary>
    /// Hidden copies count too: with two apps in rotation this gives 2 while Shown gives one id.
    /// </summary>
    public static int Copies(string view) => View(view).GetComponentsInChildren<ItemGame>(true).Length;

    /// <summary>
    /// The values go in unescaped, so they must not hold quotes or backslashes.
    /// </summary>
    public static string Record(string bundleId, string thumbnail, bool status) =>
        $"{{\"thumbnail_url\":\"{thumbnail}\",\"bundleId\":\"{bundleId}\",\"status\":{(status ? "true" : "false")}}}";
}
