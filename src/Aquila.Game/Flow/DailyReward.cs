using System.Collections;
using System.Globalization;
using Aquila.Platform.UI;

namespace Aquila.Game.Flow;

/// <summary>The time service: the current date and time read from a web answer's "date" header.</summary>
public class TimeManager : Behaviour
{
    public static TimeManager? sharedInstance;

    public string _currentDate = "";
    public string _currentTime = "";
    public string _currentDateTime = "";
    public string _timeData = "";

    /// <summary>Why the last time check failed, or null when it worked.</summary>
    [NonSerialized] public string? lastError;

    /// <summary>How long one request may take.</summary>
    public float requestTimeoutSeconds = 8f;

    /// <summary>A copy goes at once, so it neither asks the time service nor is found in its place.</summary>
    public override void Awake() => PersistentInstance.Claim(ref sharedInstance, this);

    public override void OnDestroy() => PersistentInstance.Release(ref sharedInstance, this);

    public override void Start()
    {
        if (App.InternetReachability == NetworkReachability.NotReachable)
            Log.Info("Error. Check internet connection! +%%%%%%%%%%%%%");
        else
            StartRoutine(getTime());
    }

    /// <summary>Asks the time service; on success fills the date and time, otherwise sets <see cref="lastError"/>.</summary>
    public IEnumerator getTime()
    {
        lastError = null;
        var request = WebRequest.Get(BuildLinks.TimeServiceAddress, TimeSpan.FromSeconds(requestTimeoutSeconds), 1024 * 1024);
        yield return request;
        // A failed request is a failure even when its answer carried a date (an error page, a
        // body that did not arrive in full): that date is not trusted.
        if (!request.Succeeded || !request.Headers.TryGetValue("date", out string? header) || string.IsNullOrWhiteSpace(header))
        {
            lastError = request.Succeeded ? "the answer has no date" : request.Error ?? "the request failed";
            Log.Warning($"Time check failed: {lastError}");
            yield break;
        }
        if (!DateTime.TryParseExact(header.Trim(), "ddd, dd MMM yyyy HH:mm:ss 'GMT'", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
        {
            lastError = "the answer's date cannot be read";
            Log.Warning($"Time check failed: unreadable date '{WebRequest.Printable(header)}'");
            yield break;
        }
        if (date < EarliestTrustedTime || date >= LatestTrustedTime)
        {
            lastError = $"the answer's date {date:yyyy-MM-dd} lies outside {EarliestTrustedTime:yyyy}-{LatestTrustedTime.Year - 1}";
            Log.Warning($"Time check failed: {lastError}");
            yield break;
        }
        // The service's clock only goes forward: a time well before one it gave earlier (a claim
        // made, then an answer from the past) would open a claim that was already paid.
        var latest = LatestTimeSeen;
        if (latest is { } seen && date < seen - ClockTolerance)
        {
            lastError = $"the answer's time {date:yyyy-MM-dd HH:mm} is before one given earlier ({seen:yyyy-MM-dd HH:mm})";
            Log.Warning($"Time check failed: {lastError}");
            yield break;
        }
        if (latest is null || date > latest)
            SettingsStore.SetString(TimeSeenKey, date.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture));
        _timeData = date.ToString("MM-dd-yyyy/HH:mm:ss", CultureInfo.InvariantCulture);
        _currentDateTime = _timeData;
        Log.Info("value1 " + _timeData);
        Log.Info("#### " + _timeData);
        string[] parts = _timeData.Split('/');
        Log.Info("The date is : " + parts[0]);
        Log.Info("The time is : " + parts[1]);
        _currentDate = parts[0];
        _currentTime = parts[1];
    }

    /// <summary>Answers dated outside these years are not believed (a broken or hostile time service).</summary>
    public static readonly DateTime EarliestTrustedTime = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime LatestTrustedTime = new(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>How far an answer may lie behind the latest one seen (servers behind one address differ a little).</summary>
    public static readonly TimeSpan ClockTolerance = TimeSpan.FromMinutes(10);
    /// <summary>The stored key of the latest time the service gave, in universal time.</summary>
    public const string TimeSeenKey = "_timeSeen";

    /// <summary>The latest time the service gave on this install, or null before the first answer.</summary>
    public static DateTime? LatestTimeSeen =>
        DateTime.TryParseExact(SettingsStore.GetString(TimeSeenKey), "yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : null;

    /// <summary>Today as month x 1000000 + day x 10000 + year.</summary>
    public int getCurrentDateNow() =>
        int.TryParse(_currentDate.Replace("-", ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    public string getCurrentTimeNow() => _currentTime;
}

/// <summary>The daily-reward screen: a claim button with a countdown to the next claim.</summary>
public class DailyReward : Behaviour
{
    public Text? timeLabel;
    /// <summary>Optional line showing the time left until the next claim.</summary>
    public Text? countdownText;
    /// <summary>Optional star balance, shown again whenever it changes.</summary>
    public Text? balanceText;
    public Button? timerButton;
    public Image? _progress;
    public int hours = 24, minutes, seconds;
    public int RewardToEarn = 100;

    [NonSerialized] public bool _timerComplete;
    [NonSerialized] public bool _timerIsReady;
    [NonSerialized] public TimeSpan _startTime, _endTime, _remainingTime;
    [NonSerialized] public float _value = 1f;
    [NonSerialized] private bool checking;
    /// <summary>A claim was made on this screen: the countdown to the next one is known from it, whatever the time service says.</summary>
    [NonSerialized] private bool claimedHere;
    /// <summary>The time service did not answer the last check (said beside the countdown after a claim).</summary>
    [NonSerialized] private bool offline;

    /// <summary>First wait before retrying a failed time check; doubles up to <see cref="maxRetryDelay"/>.</summary>
    public float firstRetryDelay = 2f;
    public float maxRetryDelay = 60f;

    /// <summary>
    /// Looked up on each access, with a scene search for the time when no instance has registered
    /// yet.
    /// </summary>
    private TimeManager? Time => TimeManager.sharedInstance ?? FindObjectOfType<TimeManager>();

    public override void Start()
    {
        if (SettingsStore.GetString("_timer") == "")
        {
            Log.Info("==> Enableing button");
            enableButton();
            return;
        }
        disableButton();
        if (App.InternetReachability == NetworkReachability.NotReachable)
        {
            Log.Info("Error. Check internet connection! +%%%%%%%%%%%%%");
            if (timeLabel != null) timeLabel.Value = "No internet connection";
        }
        else StartRoutine(CheckTime());
    }

    public void enableButton()
    {
        if (timerButton != null) timerButton.Interactable = true;
        if (timeLabel != null) timeLabel.Value = "CLAIM REWARD";
    }

    public void disableButton()
    {
        if (timerButton != null) timerButton.Interactable = false;
        if (timeLabel != null) timeLabel.Value = "NOT READY";
    }

    /// <summary>Asks the time service, retrying with growing pauses (and saying so) until it answers.</summary>
    public IEnumerator CheckTime()
    {
        if (checking) yield break;
        checking = true;
        float delay = firstRetryDelay;
        while (true)
        {
            disableButton();
            // After a claim the button keeps saying the claim is closed, and the countdown runs.
            if (timeLabel != null && !claimedHere) timeLabel.Value = "Checking the time";
            Log.Info("==> Checking for new time");
            var tm = Time;
            if (tm == null)
            {
                Log.Warning("The daily reward has no time service in this scene.");
                if (timeLabel != null) timeLabel.Value = "Time service missing";
                checking = false;
                yield break;
            }
            yield return tm.getTime();
            offline = tm.lastError is not null;
            if (!offline) break;
            // The button says it short; the reason is in the log (the time service logged it).
            Log.Info($"Daily reward: time check failed ({tm.lastError}), retrying in {delay:0} s");
            for (float left = delay; left > 0f; left -= 1f)
            {
                if (timeLabel != null && !claimedHere)
                    timeLabel.Value = $"Offline \u2014 retrying in {Math.Ceiling(left):0} s";
                yield return new WaitForSecondsRealtime(MathF.Min(1f, left));
            }
            delay = MathF.Min(delay * 2f, maxRetryDelay);
        }
        updateTime();
        Log.Info("==> Time check complete!");
        checking = false;
    }

    public void updateTime()
    {
        var tm = Time!;
        string timer = SettingsStore.GetString("_timer");
        if (timer == "Standby")
        {
            SettingsStore.SetString("_timer", tm.getCurrentTimeNow());
            SettingsStore.SetInt("_date", tm.getCurrentDateNow());
            Log.Info("Day had passed - configuring now");
            _configTimerSettings();
            return;
        }
        if (timer == "")
        {
            Log.Info("Day had passed - configuring now");
            _configTimerSettings();
            return;
        }
        var stored = DecodeDate(SettingsStore.GetInt("_date"));
        var today = DecodeDate(tm.getCurrentDateNow());
        if (stored is null || today is null)
        {
            // A damaged stored day cannot hold the reward back for ever.
            Log.Warning("The stored reward day cannot be read; the claim is available.");
            enableButton();
            return;
        }
        if (stored < today)
        {
            Log.Info("Day has passed");
            enableButton();
        }
        else if (stored == today)
        {
            Log.Info("Same Day - configuring now");
            _configTimerSettings();
        }
        else
        {
            // A stored day after today: the claim was made on a clock ahead of this one. Opening it
            // would pay again for a day already paid, so it stays closed until that day has passed.
            Log.Info("error with date");
            Log.Warning("The stored reward day lies after today; the claim stays closed until that day has passed.");
            disableButton();
        }
    }

    /// <summary>Month x 1000000 + day x 10000 + year as a calendar date, or null when it is not one.</summary>
    public static DateTime? DecodeDate(int v)
    {
        // For 3052000, dividing by 1000000 gives month 3, dividing by 10000 gives 305 whose last
        // two digits are day 5, and the remainder is year 2000. Zero, which getCurrentDateNow
        // returns for an unreadable date, fails the month test. Month and year are tested first
        // because DaysInMonth throws when they are out of range.
        int month = v / 1000000, day = v / 10000 % 100, year = v % 10000;
        if (month is < 1 or > 12 || year < 1 || day < 1 || day > DateTime.DaysInMonth(year, month)) return null;
        return new DateTime(year, month, day);
    }

    private TimeSpan Length => new(hours, minutes, seconds);

    public void _configTimerSettings()
    {
        var tm = Time!;
        if (!TimeSpan.TryParseExact(SettingsStore.GetString("_timer"), @"hh\:mm\:ss", CultureInfo.InvariantCulture, out _startTime))
            _startTime = TimeSpan.Zero;
        TimeSpan.TryParseExact(tm.getCurrentTimeNow(), @"hh\:mm\:ss", CultureInfo.InvariantCulture, out var now);
        // Both times count from midnight of the same day. Claimed at 10:00 and checked at 16:00
        // with a length of 24 hours, 6 hours have elapsed, 18 remain and the progress value
        // becomes 0.75.
        var elapsed = now - _startTime;
        _endTime = _startTime + Length;
        _remainingTime = Length - elapsed;
        setProgressWhereWeLeftOff();
        if (elapsed >= Length)
        {
            _timerComplete = true;
            enableButton();
        }
        else
        {
            _timerComplete = false;
            disableButton();
            // Lets Update start counting, which it must not do before _value has been set from the
            // service's time.
            _timerIsReady = true;
        }
    }

    public void setProgressWhereWeLeftOff()
    {
        double len = Length.TotalSeconds;
        // The share of the wait still to come, 1 just after a claim and falling to 0; a zero
        // length gives 0 instead of a division by zero.
        _value = len > 0 ? (float)(_remainingTime.TotalSeconds / len) : 0f;
        if (_progress != null) _progress.FillAmount = _value;
    }

    [NonSerialized] private int shownBalance = int.MinValue;

    private void ShowBalance()
    {
        int stars = Constant.GetTotalStars();
        if (balanceText == null || stars == shownBalance) return;
        shownBalance = stars;
        balanceText.Value = stars.ToString(CultureInfo.InvariantCulture);
    }

    public override void Update()
    {
        ShowBalance();
        if (!_timerIsReady || _timerComplete || SettingsStore.GetString("_timer") == "") return;
        double len = Length.TotalSeconds;
        if (len <= 0) return;
        _value -= (float)(GameTime.DeltaTime / len);
        if (_progress != null) _progress.FillAmount = _value;
        ShowCountdown(len);
        if (_value <= 0f)
        {
            StartRoutine(CheckTime());
            _timerComplete = true;
        }
    }

    [NonSerialized] private int shownSecond = -1;
    [NonSerialized] private bool shownOffline;

    /// <summary>"Next reward in hh:mm:ss", rebuilt only when the second or the connection changes.</summary>
    private void ShowCountdown(double len)
    {
        if (countdownText == null) return;
        int second = (int)Math.Ceiling(Math.Max(0, _value * len));
        if (second == shownSecond && offline == shownOffline) return;
        shownSecond = second;
        shownOffline = offline;
        // Whole hours, so a full day reads 24:00:00 and not 00:00:00.
        string left = string.Create(CultureInfo.InvariantCulture, $"{second / 3600:00}:{second / 60 % 60:00}:{second % 60:00}");
        countdownText.Value = "Next reward in " + left + (offline ? " (offline)" : "");
    }

    public void rewardClicked()
    {
        Log.Info("==> Claim Button Clicked");
        // Paid rewards make a second claim through a closed button a free top-up: only an open claim pays.
        if (timerButton != null && !timerButton.Interactable)
        {
            Log.Warning("Daily reward: the claim is not open, nothing paid");
            return;
        }
        // The claim is marked before the stars are added: adding them saves at once, so the mark
        // and the stars reach the disk in one write and a crash cannot keep one without the other.
        SettingsStore.SetString("_timer", "Standby");
        claimReward(RewardToEarn);
        // The next claim is a whole countdown away from now: shown at once, and corrected to the
        // time service's clock when it answers (it may be offline for a while).
        claimedHere = true;
        disableButton();
        _remainingTime = Length;
        setProgressWhereWeLeftOff();
        _timerComplete = false;
        _timerIsReady = true;
        ShowCountdown(Length.TotalSeconds);
        StartRoutine(CheckTime());
    }

    /// <summary>Announces and pays the reward into the star balance.</summary>
    public void claimReward(int x)
    {
        Log.Info("YOU EARN " + x + " REWARDS");
        Constant.SetTotalStars(x);
        ShowBalance();
    }
}
