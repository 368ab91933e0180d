/*
 * Checks the path from a downloaded promotion list to the app buttons on screen, with good,
 * broken, oversized and missing answers. Each test sets replies on its own server, builds the
 * scene with PromotionFixture.Scene, and spins until the manager reports the list or the
 * thumbnails as finished. Spinning comes first because the downloads need real time; after it,
 * RunSeconds moves game time on for the views' opening delay and rotation. Replies must be
 * registered before the scene starts, or the request would meet a 404. The results are read from
 * the manager's lists, the views, the captured log and the opened addresses.
 */
using System.Diagnostics;
using Aquila.Game.Promotion;
using Aquila.Game.Tests.Flow;
using static Aquila.Game.Tests.Promotion.PromotionFixture;

namespace Aquila.Game.Tests.Promotion;

/// <summary>The promoted-games list, its thumbnails and the static and dynamic views, against a loopback server.</summary>
public class PromotionTests
{
    [Fact]
    public void Two_apps_besides_this_game_show_in_the_static_view_and_rotate_every_three_seconds_in_the_dynamic_view()
    {
        using var server = new PromotionServer()
            .On("falcon.png", new PromotionServer.Body(Pictures.Png(48, 32), "image/png"))
            .On("owl.jpg", new PromotionServer.Body(Pictures.Jpeg(40, 40), "image/jpeg"));
        // This game's own record sits between the two others, so leaving it out must not disturb
        // their order. The owl's status is false, which leaves falconrun as the static view's only
        // candidate.
        server.On("list", "[" + string.Join(",",
            Record("org.example.falconrun", server.Url("falcon.png"), true),
            Record(Own, server.Url("falcon.png"), true),
            Record("org.example.owlnight", server.Url("owl.jpg"), false)) + "]");
        var services = new HeadlessAppServices();
        using var host = Scene(server.Url("list"), services);

        Spin(host, () => Manager.AllThumbnailsDone, "both thumbnails");
        Assert.Equal(new[] { "org.example.falconrun", "org.example.owlnight" }, Manager.ref_games.Select(g => g.myData!.bundleId));
        // The list runs parallel to ref_games, with true for a thumbnail that arrived and false
        // for one that failed.
        Assert.Equal(new[] { true, true }, Manager.tocheck);
        var sprites = Manager.ref_games.Select(g => g.thumbnail!.Sprite!).ToArray();
        Assert.Equal((48, 32), (sprites[0].Width, sprites[0].Height));
        Assert.Equal((40, 40), (sprites[1].Width, sprites[1].Height));
        // The PNG's top-right pixel is its first colour; rows come from the top.
        Assert.Equal(new byte[] { 240, 170, 60, 255 }, sprites[0].Pixels!.AsSpan((47) * 4, 4).ToArray());

        // Views are told in the frame the last thumbnail arrives; the static one shows 0.1 s later.
        host.RunSeconds(0.2);
        Assert.Equal(new[] { "org.example.falconrun" }, Shown("Static0"));
        Assert.Equal(1, Copies("Static0"));
        Assert.Same(Manager.ref_games[0].myData, View("Static0").game!.myData);
        // The copy was moved behind the view's own frame, caption and close button.
        Assert.Equal(0, View("Static0").game!.Transform.GetSiblingIndex());

        Assert.Equal(2, Copies("Dynamic"));
        var seen = new List<string>();
        // Five looks, 3 s apart, match the rotation period, so each finds the next app. With two
        // apps the third look is back at the first, which proves the wrap-around.
        for (int i = 0; i < 5; i++)
        {
            seen.Add(Assert.Single(Shown("Dynamic")));
            host.RunSeconds(3);
        }
        Assert.Equal(new[] { "org.example.falconrun", "org.example.owlnight", "org.example.falconrun", "org.example.owlnight", "org.example.falconrun" }, seen);

        // A click on the shown app opens its store page, once.
        host.Script("click org.example.falconrun");
        // Five steps of 3 s have moved the dynamic view on to owlnight by now, so the click lands
        // on the static view's copy. Comparing the whole list also catches a second opening.
        Assert.Equal(new[] { BuildLinks.StorePageOf("org.example.falconrun") }, services.OpenedUrls);
    }

    /// <summary>
    /// The three cases lie just below, at and just above the limit of 16. Own is added on top of
    /// the given count, so 16 apps make 17 records and still lose none, while 17 apps lose only
    /// app17.
    /// </summary>
    [Theory]
    [InlineData(15, 15)]
    [InlineData(16, 16)]
    [InlineData(17, 16)]
    public void At_most_sixteen_apps_become_buttons_the_first_in_list_order_and_this_game_takes_no_place(int apps, int kept)
    {
        using var server = new PromotionServer().On("a.png", new PromotionServer.Body(Pictures.Png(), "image/png"));
        var ids = Enumerable.Range(1, apps).Select(i => $"org.example.app{i:00}").ToList();
        var records = ids.Select(id => Record(id, server.Url("a.png"), true)).ToList();
        // Index 3 is well inside the first sixteen, so a limit applied before this game is left
        // out would drop an app too many and fail the 16 case.
        records.Insert(3, Record(Own, server.Url("a.png"), true));
        server.On("list", "[" + string.Join(",", records) + "]");
        using var host = Scene(server.Url("list"));
        Spin(host, () => Manager.AllThumbnailsDone, "the thumbnails");
        Assert.Equal(ids.Take(kept), Manager.ref_games.Select(g => g.myData!.bundleId));
        Assert.Equal(kept, Manager.tocheck.Count);
        host.RunSeconds(0.2);
        Assert.Equal(kept, Copies("Dynamic"));
        // The notice is expected once, and only when an app was really dropped: 16 apps plus this
        // game's record must not cause it.
        Assert.Equal(apps > 16 ? 1 : 0, host.Engine.LogCapture.Count("The promotion list holds more than 16 apps; the rest are left out."));
    }

    [Fact]
    public void An_app_that_may_not_show_alone_is_never_picked_for_a_static_view()
    {
        using var server = new PromotionServer().On("a.png", new PromotionServer.Body(Pictures.Png(), "image/png"));
        server.On("list", "[" + string.Join(",",
            Record("org.example.a", server.Url("a.png"), true),
            Record("org.example.b", server.Url("a.png"), false),
            Record("org.example.c", server.Url("a.png"), true)) + "]");
        // One view can show only one of the two permitted apps. Twelve views give twelve picks,
        // enough to expect both a and c among them while b stays absent.
        using var host = Scene(server.Url("list"), staticViews: 12);
        Spin(host, () => Manager.AllThumbnailsDone, "the thumbnails");
        host.RunSeconds(0.2);
        var picks = Enumerable.Range(0, 12).Select(i => Assert.Single(Shown("Static" + i))).ToList();
        Assert.DoesNotContain("org.example.b", picks);
        Assert.Contains("org.example.a", picks);
        Assert.Contains("org.example.c", picks);
        // The dynamic view still shows every app in turn.
        Assert.Equal(3, Copies("Dynamic"));
    }

    /// <summary>
    /// The first value selects the server's answer, the second is the log text that marks the end
    /// of the request. The empty array has no text to wait for, so the test watches YesDownloaded
    /// in that case.
    /// </summary>
    public static TheoryData<string, string> EmptyLists => new()
    {
        { "zero", "Inside IF Condition" },
        { "empty array", "" },
        { "malformed json", "promotion list cannot be read" },
        { "object instead of a list", "promotion list cannot be read" },
        { "hung server", "no answer within" },
        { "50 MB body", "larger than" },
        { "server error", "the server answered 500" },
        { "refused", "No promotion list this run" },
    };

    [Theory]
    [MemberData(nameof(EmptyLists))]
    public void A_list_that_brings_nothing_ends_in_bounded_time_and_leaves_every_view_hidden(string answer, string log)
    {
        using var server = new PromotionServer();
        string url = server.Url("list");
        switch (answer)
        {
            case "zero": server.On("list", "0\n", "text/plain"); break;
            case "empty array": server.On("list", "[]"); break;
            case "malformed json": server.On("list", "[{\"bundleId\": \"org.example.a\", "); break;
            case "object instead of a list": server.On("list", "{\"bundleId\":\"org.example.a\"}"); break;
            case "hung server": server.On("list", new PromotionServer.Hang()); break;
            // The reply carries no length, so the client can't refuse it from the headers and has
            // to stop while reading.
            case "50 MB body": server.On("list", new PromotionServer.Endless(50L * 1024 * 1024)); break;
            // The body is a valid empty list, so only the status can make this request fail.
            case "server error": server.On("list", new PromotionServer.Body("[]"u8.ToArray(), Status: 500)); break;
            case "refused": url = "http://127.0.0.1:9/list"; break;
        }
        // The clock starts before the scene does, so the limit of 5 s covers start-up as well as
        // the request. The hung reply would last 30 s, so only the client's own timeout of 0.5 s
        // can meet it.
        var clock = Stopwatch.StartNew();
        using var host = Scene(url, timeout: 0.5f);
        Spin(host, () => answer == "empty array" ? Manager.YesDownloaded : host.Engine.LogCapture.Contains(log), log);
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 5);
        // Four seconds exceed both the opening delay and one 3 s rotation step, so a view that
        // opens late by mistake is caught.
        host.RunSeconds(4);
        Assert.Empty(Manager.ref_games);
        Assert.Empty(Shown("Static0"));
        Assert.Empty(Shown("Dynamic"));
        Assert.Equal(0f, View("Dynamic").parent!.Alpha);
        // Being transparent is not enough: a hidden view that still blocked raycasts would take
        // clicks meant for what lies behind it.
        Assert.False(View("Static0").parent!.BlocksRaycasts);
        // The server counts what it wrote, including bytes still in socket buffers, so the bound
        // is loose. It still lies far below the 50 MB on offer and proves that the client hung up
        // early.
        if (answer == "50 MB body") Assert.True(server.StreamedBytes < 20L * 1024 * 1024, $"{server.StreamedBytes} bytes streamed");
    }

    /// <summary>
    /// Of the twelve records, five are refused before any fetch: two with a wrong type, a bare
    /// string, a file address and an invalid id. The other seven become games, and six of those
    /// fail in different ways at the thumbnail.
    /// </summary>
    [Fact]
    public void Bad_records_and_thumbnails_are_left_out_with_one_log_line_each_and_the_apps_that_arrived_still_show()
    {
        using var server = new PromotionServer()
            .On("good.png", new PromotionServer.Body(Pictures.Png(), "image/png"))
            .On("page.html", new PromotionServer.Body("<html><body>Not found</body></html>"u8.ToArray(), "text/html"))
            .On("huge.png", new PromotionServer.Body(Pictures.PngClaiming(4000, 3000), "image/png"))
            .On("truncated.jpg", new PromotionServer.Body(Pictures.Jpeg()[..60], "image/jpeg"))
            .On("hang.png", new PromotionServer.Hang())
            .On("endless.png", new PromotionServer.Endless(50L * 1024 * 1024))
            .On("to-file.png", new PromotionServer.Redirect("file:///etc/passwd"));
        string Rec(string id, string path, bool status = true) => Record(id, server.Url(path), status);
        server.On("list", "[" + string.Join(",",
            "{\"thumbnail_url\":\"" + server.Url("good.png") + "\",\"bundleId\":\"org.example.wrongtype\",\"status\":\"yes\"}",
            "{\"thumbnail_url\":42,\"bundleId\":\"org.example.number\",\"status\":true}",
            "\"just a string\"",
            Rec("org.example.html", "page.html"),
            Rec("org.example.huge", "huge.png"),
            Rec("org.example.truncated", "truncated.jpg"),
            Rec("org.example.hang", "hang.png"),
            Rec("org.example.endless", "endless.png"),
            Rec("org.example.redirect", "to-file.png"),
            Record("org.example.localfile", "file:///etc/passwd", true),
            Record("x&evil=1", server.Url("good.png"), true),
            Rec("org.example.good", "good.png", status: false)) + "]");

        var clock = Stopwatch.StartNew();
        using var host = Scene(server.Url("list"), timeout: 1f);
        Spin(host, () => Manager.AllThumbnailsDone, "every thumbnail to arrive or fail");
        // The hanging thumbnail has to run into the 1 s timeout. Waiting out the server's 30 s
        // would break this limit.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 8);

        // Unsafe records never become buttons; the others fetch, and only the good one counts as arrived.
        Assert.Equal(new[] { "org.example.html", "org.example.huge", "org.example.truncated", "org.example.hang", "org.example.endless", "org.example.redirect", "org.example.good" },
            Manager.ref_games.Select(g => g.myData!.bundleId));
        // AllThumbnailsDone counts failures as finished, so it alone doesn't show what arrived.
        // Seven games less the good one leave six false entries.
        Assert.Equal(6, Manager.tocheck.Count(ok => !ok));
        Assert.Equal(new[] { "org.example.good" }, Manager.ref_games.Where(g => g.HasThumbnail).Select(g => g.myData!.bundleId));
        var log = host.Engine.LogCapture;
        // Exactly one line is expected for each failing path, so a repeated report fails here as
        // surely as a missing one.
        foreach (var path in new[] { "page.html", "huge.png", "truncated.jpg", "hang.png", "endless.png", "to-file.png" })
            Assert.Equal(1, log.Snapshot().Count(e => e.Message.StartsWith("WWW Error: ", StringComparison.Ordinal) && e.Message.Contains(path)));
        Assert.True(log.Contains("not a PNG or JPEG"));
        Assert.True(log.Contains("larger than 1024 x 1024"));
        Assert.Equal(3, log.Count("Promotion list item"));
        Assert.True(log.Contains("'bundleId' x&evil=1 is not a package identifier"));
        Assert.True(log.Contains("'thumbnail_url' file:///etc/passwd is not an http or https address"));
        Assert.True(server.StreamedBytes < 20L * 1024 * 1024, $"{server.StreamedBytes} bytes streamed");

        // The one app with a thumbnail rotates alone; it may not show in a static view, which stays hidden.
        host.RunSeconds(6.5);
        // More than two rotation steps have passed, so an app without a thumbnail would have had
        // its turn by now and left the view blank or wrong.
        Assert.Equal(new[] { "org.example.good" }, Shown("Dynamic"));
        Assert.Equal(1, Copies("Dynamic"));
        Assert.Empty(Shown("Static0"));
    }

    [Fact]
    public void A_list_full_of_bad_records_writes_a_few_log_lines_only()
    {
        using var server = new PromotionServer();
        // Even entries are bare numbers, odd ones have both a bad id and a file address, so none
        // of the 5000 can become a game.
        server.On("list", "[" + string.Join(",", Enumerable.Range(0, 5000).Select(i => i % 2 == 0 ? "7" : Record("bad id " + i, "file:///x", true))) + "]");
        using var host = Scene(server.Url("list"));
        Spin(host, () => Manager.YesDownloaded, "the list");
        Assert.Empty(Manager.ref_games);
        // Ten records are reported one by one and the remaining 4990 share one line, which makes
        // 11 warnings. The range leaves room for one more or one fewer.
        Assert.InRange(host.Engine.LogCapture.Snapshot().Count(e => e.Level == LogLevel.Warning), 10, 12);
        Assert.True(host.Engine.LogCapture.Contains("4990 more records of the promotion list are left out."));
    }

    [Fact]
    public void A_view_that_opens_later_shows_the_apps_and_a_closed_view_takes_no_clicks()
    {
        using var server = new PromotionServer().On("a.png", new PromotionServer.Body(Pictures.Png(), "image/png"));
        server.On("list", "[" + Record("org.example.a", server.Url("a.png"), true) + "]");
        var services = new HeadlessAppServices();
        using var host = Scene(server.Url("list"), services);
        Spin(host, () => Manager.AllThumbnailsDone, "the thumbnail");
        // Kept from before the scene change, to show that the same manager is still in charge
        // afterwards.
        var manager = Manager;

        // The test scene again: a new scene's views start after the manager told the first ones.
        SceneManager.LoadScene("Test");
        host.RunSeconds(0.3);
        Assert.Same(manager, Manager);
        // Loading Test adds another InGamePromotion, and this one must give way to the first.
        Assert.Single(SceneObject.FindObjectsOfType<InGamePromotion>(true));
        Assert.Equal(new[] { "org.example.a" }, Shown("Static0"));
        Assert.Equal(new[] { "org.example.a" }, Shown("Dynamic"));
        // Views of the scene that is gone are no longer called.
        Assert.Equal(2, manager.del_ItemPromotionGame.Count);
        // Telling the views a second time must not add further copies of an app they already hold.
        manager.AdsCallAgain();
        Assert.Equal(1, Copies("Static0"));
        Assert.Equal(1, Copies("Dynamic"));

        host.Script("click Static0Close\nclick DynamicClose");
        Assert.Empty(Shown("Static0"));
        Assert.Empty(Shown("Dynamic"));
        Assert.Equal(0f, View("Static0").parent!.Alpha);
        // With both views closed, no copy of the app may be reachable by name. The reason is
        // checked too, so that the lookup fails for being hidden and not for something else.
        Assert.False(host.Engine.FindSystem<Aquila.Platform.UI.UiSystem>()!.TryFindClickable("org.example.a", out _, out string reason));
        Assert.Contains("no visible element", reason);
        Assert.Empty(services.OpenedUrls);
    }

    [Fact]
    public void After_the_quit_event_the_singleton_hands_out_nothing_and_says_so()
    {
        // With an empty address there is nothing to download, so a single frame is enough to bring
        // the log line and no server is needed.
        using var host = Scene("");
        host.RunFrame();
        Assert.True(host.Engine.LogCapture.Contains("No promotion list address is set"));
        // Checked before quitting, so that the null below is the result of the quit and not of a
        // manager that never existed.
        Assert.True(InGamePromotion.HasInstance);
        host.Engine.Quit();
        // Read directly and not through Manager, which asserts that the instance is not null. The
        // read comes before the log check because the message speaks of returning null.
        Assert.Null(InGamePromotion.Instance);
        Assert.True(host.Engine.LogCapture.Contains("InGamePromotion [Tarn.Singleton] is already destroyed. Returning null."));
        Assert.True(InGamePromotion.IsDestroyed);
    }
}
