using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Aquila.Game.Flow;
using Aquila.Game.Scenes;
using Aquila.Platform.Hosting;
using static Aquila.Game.Tests.Flow.FlowFixture;

namespace Aquila.Game.Tests.Flow;

/// <summary>
/// A loopback HTTP server for the time service: each request gets the header lines the test
/// chooses (null: no answer at all). Stops when disposed; connections never outlive it.
/// </summary>
internal sealed class TimeServer : LoopbackServer
{
    /// <summary>Header lines of the answer to request n (1-based), each ending in CRLF; null leaves it hanging.</summary>
    public Func<int, string?> Answer;

    public TimeServer(Func<int, string?> answer) => Answer = answer;

    /// <summary>
    /// The text is sent as given, which lets a test serve a date that cannot be parsed.
    /// </summary>
    public static string Date(string httpDate) => $"Date: {httpDate}\r\n";

    /// <summary>
    /// The "r" format writes GMT without converting, so the value passed must already be in UTC.
    /// </summary>
    public static string Date(DateTime utc) => Date(utc.ToString("r", CultureInfo.InvariantCulture));

    public IReadOnlyDictionary<string, string> Config => new Dictionary<string, string> { ["services.time"] = Root };

    protected override async Task Respond(NetworkStream stream, string requestLine, int n)
    {
        string? headers = Answer(n);
        if (headers is null)
        {
            await Task.Delay(TimeSpan.FromSeconds(30), Stop.Token);
            return;
        }
        byte[] answer = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\n{headers}Content-Length: 2\r\nConnection: close\r\n\r\nok");
        await stream.WriteAsync(answer, Stop.Token);
    }
}

/// <summary>The daily-reward screen against a loopback time service.</summary>
public class DailyRewardTests
{
    private const string NewYearsMorning = "Thu, 01 Jan 2026 08:00:00 GMT";

    /// <summary>The daily-reward scene on its own, with stored keys set before it starts.</summary>
    private static HeadlessHost RewardScreen(TimeServer server, string? dataFolder = null, Action? prefs = null, HeadlessAppServices? services = null)
    {
        // The order matters: the host comes first, then the stored keys, then the scene that reads
        // them. The timeout can be shortened only after Start, when the scene's TimeManager
        // exists.
        var host = NewGame(dataFolder, server.Config, services);
        prefs?.Invoke();
        host.Start(DailyRewardScene.Name);
        Comp<TimeManager>().requestTimeoutSeconds = 0.3f;
        return host;
    }

    /// <summary>
    /// Steps frames until the condition holds, within some seconds of frame time. Before each frame
    /// the web requests in flight are let finish (each within its own time limit), so the frames see
    /// the loopback service's answers at the same point whatever the machine's speed.
    /// </summary>
    private static void Spin(HeadlessHost host, Func<bool> condition, string what, double seconds = 60)
    {
        double giveUp = host.Engine.Clock.UnscaledTime + seconds;
        while (!condition())
        {
            if (host.Engine.Clock.UnscaledTime > giveUp) Assert.Fail($"timed out waiting for {what}; label '{Label}'\n{Tail(host)}");
            Assert.True(Aquila.Platform.WebRequest.WaitForAll(TimeSpan.FromSeconds(10)), "a web request outlived its time limit");
            host.RunFrame();
        }
    }

    private static DailyReward Reward => Comp<DailyReward>();
    private static string Label => Reward.timeLabel!.Value;
    private static bool Claimable => Reward.timerButton!.Interactable;

    [Theory]
    [InlineData(12312025, "10:00:00", NewYearsMorning, true, "Day has passed")]                         // 31 December, then 1 January
    [InlineData(1012026, "08:00:00", "Thu, 01 Jan 2026 23:59:59 GMT", false, "Same Day - configuring now")] // 24 h countdown: not that day
    [InlineData(1012026, "08:00:00", "Fri, 02 Jan 2026 07:00:00 GMT", true, "Day has passed")]
    [InlineData(1012026, "08:00:00", "Wed, 31 Dec 2025 12:00:00 GMT", false, "error with date")]       // a stored day after today
    [InlineData(99999999, "08:00:00", NewYearsMorning, true, "stored reward day cannot be read")]
    public void A_running_countdown_is_checked_against_the_time_service(int storedDate, string storedTimer, string serverDate, bool claimable, string log)
    {
        using var server = new TimeServer(_ => TimeServer.Date(serverDate));
        using var host = RewardScreen(server, prefs: () =>
        {
            SettingsStore.SetString("_timer", storedTimer);
            SettingsStore.SetInt("_date", storedDate);
        });
        host.RunFrame();
        // Until the service has answered, a stored countdown keeps the claim closed, even in the
        // cases that end up claimable.
        Assert.False(Claimable);
        Spin(host, () => host.Engine.LogCapture.Contains("==> Time check complete!"), "the time check");
        Assert.True(host.Engine.LogCapture.Contains(log), Tail(host));
        Assert.Equal(claimable, Claimable);
        Assert.Equal(claimable ? "CLAIM REWARD" : "NOT READY", Label);
    }

    [Fact]
    public void A_claim_starts_a_countdown_from_the_current_time_and_the_claim_opens_again_when_it_ends()
    {
        var now = new DateTime(2026, 1, 1, 8, 0, 0, DateTimeKind.Utc);
        using var server = new TimeServer(_ => TimeServer.Date(now));
        using var host = RewardScreen(server);
        host.RunFrame();
        Assert.True(Claimable);
        Assert.Equal("CLAIM REWARD", Label);

        Reward.rewardClicked();
        Assert.Equal("Standby", SettingsStore.GetString("_timer"));
        Assert.True(host.Engine.LogCapture.Contains("YOU EARN 250 REWARDS"));
        // The announced reward is paid and shown.
        Assert.Equal(250, Constant.GetTotalStars());
        Assert.Equal("250", Reward.balanceText!.Value);
        // A second claim while the countdown runs pays nothing.
        Reward.rewardClicked();
        Assert.Equal(250, Constant.GetTotalStars());
        Spin(host, () => SettingsStore.GetString("_timer") != "Standby", "the time check after the claim");
        Assert.Equal("08:00:00", SettingsStore.GetString("_timer"));
        Assert.Equal(1012026, SettingsStore.GetInt("_date"));
        Assert.False(Claimable);
        Assert.Equal("NOT READY", Label);
        Assert.Equal(1f, Reward._progress!.FillAmount, 2);

        // A short countdown on the same screen: it runs down and the claim opens once the time service agrees.
        Reward.hours = 0;
        Reward.seconds = 3;
        Reward._configTimerSettings();
        host.RunSeconds(1.5);
        Assert.InRange(Reward._progress.FillAmount, 0.4f, 0.6f);
        Assert.False(Claimable);
        now = now.AddSeconds(4);
        Spin(host, () => Claimable, "the end of the countdown");
        Assert.Equal("CLAIM REWARD", Label);
    }

    /// <summary>
    /// A claim made while the time service does not answer: the button says the claim is closed and
    /// the countdown to the next one runs from the claim, marked offline, instead of the button
    /// showing the retries; once the service answers, the countdown follows its clock.
    /// </summary>
    [Fact]
    public void After_a_claim_the_countdown_to_the_next_one_shows_even_while_the_time_service_is_offline()
    {
        bool online = false;
        using var server = new TimeServer(_ => online ? TimeServer.Date(NewYearsMorning) : "X-Clock: none\r\n");
        using var host = RewardScreen(server);
        host.RunFrame();
        Assert.True(Claimable);
        Reward.rewardClicked();
        Assert.Equal(250, Constant.GetTotalStars());
        string Countdown() => Reward.countdownText!.Value;
        Assert.Equal("NOT READY", Label);
        Assert.Equal("Next reward in 24:00:00", Countdown());

        Spin(host, () => Countdown().EndsWith("(offline)", StringComparison.Ordinal), "the failed check after the claim");
        host.RunSeconds(5);
        Assert.Equal("NOT READY", Label);
        Assert.False(Claimable);
        Assert.Matches(@"^Next reward in 23:59:5\d \(offline\)$", Countdown());
        Assert.Equal("Standby", SettingsStore.GetString("_timer"));

        online = true;
        Spin(host, () => SettingsStore.GetString("_timer") == "08:00:00", "the check once the service answers", seconds: 200);
        host.RunFrames(2);
        Assert.Matches(@"^Next reward in 2[34]:\d\d:\d\d$", Countdown());
        Assert.Equal("NOT READY", Label);
        Assert.False(Claimable);
    }

    [Theory]
    [InlineData("hang", "no answer within")]
    [InlineData("garbage", "cannot be read")]
    [InlineData("no date", "no date")]
    [InlineData("undecodable body", "cannot be read or decoded")] // its date is not trusted
    public void A_time_service_that_fails_is_named_in_the_log_said_short_on_the_button_and_asked_again_with_growing_pauses(string fault, string reason)
    {
        int good = 4;
        using var server = new TimeServer(n => n >= good ? TimeServer.Date(NewYearsMorning) : fault switch
        {
            "hang" => null,
            "garbage" => TimeServer.Date("yesterday at noon"),
            "undecodable body" => TimeServer.Date(NewYearsMorning) + "Content-Encoding: gzip\r\n",
            _ => "X-Clock: none\r\n",
        });
        using var host = RewardScreen(server, prefs: () =>
        {
            SettingsStore.SetString("_timer", "09:00:00");
            SettingsStore.SetInt("_date", 12312025);
        });
        // The screen's own check and the time service's start-up check share the first failures.
        Spin(host, () => Label.Contains("retrying in"), "the failure message");
        // Short enough for the claim button; the reason goes to the log.
        Assert.Matches(@"^Offline \u2014 retrying in \d+ s$", Label);
        Assert.True(host.Engine.LogCapture.Contains(reason));
        Assert.False(Claimable);
        Assert.True(host.Engine.LogCapture.Contains("Time check failed", LogLevel.Warning));

        Spin(host, () => Claimable, "the claim once the service answers", seconds: 200);
        Assert.True(host.Engine.LogCapture.Contains("Day has passed"));
        var checks = host.Engine.LogCapture.Snapshot().Where(e => e.Message == "==> Checking for new time").Select(e => e.Frame).ToList();
        Assert.True(checks.Count >= 3, $"{checks.Count} checks");
        if (fault != "hang")
        {
            // Frames are 1/60 s: the second pause is about twice the first.
            int first = checks[1] - checks[0], second = checks[2] - checks[1];
            Assert.True(first >= 115 && second > first * 1.6, $"pauses of {first} and {second} frames");
        }
    }

    [Fact]
    public void Without_a_connection_the_screen_says_so_and_keeps_the_claim_closed()
    {
        // This server would give a good date, so a request count of zero shows that the screen
        // stopped before asking.
        using var server = new TimeServer(_ => TimeServer.Date(NewYearsMorning));
        var services = new HeadlessAppServices { ForcedReachability = NetworkReachability.NotReachable };
        using var host = RewardScreen(server, services: services, prefs: () => SettingsStore.SetString("_timer", "08:00:00"));
        host.RunFrames(30);
        Assert.False(Claimable);
        Assert.Equal("No internet connection", Label);
        Assert.True(host.Engine.LogCapture.Contains("Error. Check internet connection! +%%%%%%%%%%%%%"));
        Assert.Equal(0, server.Requests);
    }

    /// <summary>
    /// Visits of the reward screen, one a line, each answered with one date by the time service:
    /// "D" is 3 January 2027 at 10:00, "D+m" m minutes and "D+Nd" N days later, "D-1d" the day
    /// before, or a year on its own (1 January of it). Every visit claims when it can.
    /// </summary>
    [Theory]
    [InlineData("D D+1 1970 D+3 D-1d D+6", 1)]         // a claim, then dates from the past
    [InlineData("D 9999 D+2 2101 D+5", 1)]             // dates from beyond any sane range
    [InlineData("D D+1d D D-1d D+1d+1", 2)]            // a later calendar day opens; going back does not
    [InlineData("D D D D D", 1)]                       // the same answer again and again
    [InlineData("1970 D D+1", 1)]                      // a bad first answer: the open first claim still pays once
    [InlineData("D 2099 D+1d D+2d", 2)]                // a far later day is a later day; then the past is refused
    public void Dates_that_go_backwards_or_out_of_range_never_open_a_claim_twice(string visits, int claims)
    {
        string dir = Path.Combine(Path.GetTempPath(), "aquila-reward", Guid.NewGuid().ToString("N"));
        var day = new DateTime(2027, 1, 3, 10, 0, 0, DateTimeKind.Utc);
        int paid = 0;
        foreach (string visit in visits.Split(' '))
        {
            DateTime answer = visit switch
            {
                _ when int.TryParse(visit, out int year) => new DateTime(Math.Min(year, 9999), 1, 1, 0, 0, 0, DateTimeKind.Utc),
                _ => Offset(day, visit),
            };
            using var server = new TimeServer(_ => TimeServer.Date(answer));
            using var host = RewardScreen(server, dir);
            host.RunFrame();
            bool Settled() => host.Engine.LogCapture.Contains("==> Time check complete!") || host.Engine.LogCapture.Contains("Time check failed")
                || (Claimable && SettingsStore.GetString("_timer") == "" && host.Engine.LogCapture.Contains("The time is : "));
            Spin(host, Settled, $"the time check of visit {visit}");
            if (Claimable)
            {
                Reward.rewardClicked();
                paid++;
                Spin(host, () => SettingsStore.GetString("_timer") != "Standby" || host.Engine.LogCapture.Count("Time check failed") > 0, "the check after the claim");
            }
        }
        Assert.Equal(claims, paid);
        using var last = NewGame(dir);
        Assert.Equal(250 * claims, Constant.GetTotalStars());
    }

    private static DateTime Offset(DateTime day, string visit)
    {
        // "D", "D+5" (minutes), "D+1d", "D-1d", "D+1d+1"
        var t = day;
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(visit[1..], @"([+-])(\d+)(d?)"))
        {
            int n = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) * (m.Groups[1].Value == "-" ? -1 : 1);
            t = m.Groups[3].Value == "d" ? t.AddDays(n) : t.AddMinutes(n);
        }
        return t;
    }
}
