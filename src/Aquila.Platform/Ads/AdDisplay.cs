namespace Aquila.Platform.Ads;

/// <summary>
/// What the networks show: visible banners and at most one full-screen advert, with its countdown.
/// The renderer draws <see cref="Snapshot"/> each frame; the renderer and automation press its
/// buttons with <see cref="Close"/>, <see cref="Skip"/> and <see cref="Click"/>.
///
/// Full-screen adverts: a rewarded one (Selk rewarded and rewarded interstitial, a Norva rewarded
/// placement) counts down its length and then pays its reward (Norva: completed) and closes by
/// itself; it can be skipped at any time before, paying nothing. The others (interstitial, app open,
/// a Norva interstitial placement) can be closed once their countdown has run out. An automatic
/// close (setting "ads.autoClose") ends whatever is up after that many seconds. Thread-safe.
/// </summary>
public sealed class AdDisplay
{
    private readonly AdNetworks owner;
    private readonly List<DisplayItem> items = new();
    private DisplayItem? fullScreen;
    private int nextId;
    private volatile bool blocks;

    internal AdDisplay(AdNetworks owner) => this.owner = owner;

    /// <summary>A full-screen advert is up: hosts skip game input and run frames with zero time.</summary>
    public bool BlocksGame => blocks;


    public int Count
    {
        get { lock (owner.Gate) return items.Count; }
    }

    /// <summary>Fills <paramref name="into"/> with what is on screen (banners in the order shown, then the full-screen one); no allocation once the list has grown.</summary>
    public int Snapshot(List<AdDisplayEntry> into)
    {
        into.Clear();
        lock (owner.Gate)
        {
            foreach (var it in items) if (!it.FullScreen) into.Add(Entry(it));
            if (fullScreen is not null) into.Add(Entry(fullScreen));
        }
        return into.Count;
    }

    /// <summary>A copy of what is on screen (tests and automation).</summary>
    public IReadOnlyList<AdDisplayEntry> Entries
    {
        get { var l = new List<AdDisplayEntry>(); Snapshot(l); return l; }
    }

    /// <summary>The full-screen advert on screen, if any.</summary>
    public AdDisplayEntry? FullScreen
    {
        get { lock (owner.Gate) return fullScreen is null ? null : Entry(fullScreen); }
    }

    /// <summary>
    /// Where a banner stands on a screen of <paramref name="screenWidth"/> x <paramref name="screenHeight"/>
    /// pixels (top-left corner and size): its size in density-independent pixels scaled as the
    /// interface is, by the smaller of width / 1280 and height / 720, at its side or corner.
    /// </summary>
    public static (float X, float Y, float Width, float Height) BannerBounds(AdPosition position, AdSize size, int screenWidth, int screenHeight)
    {
        float s = MathF.Min(screenWidth / 1280f, screenHeight / 720f);
        float w = size.Width * s, h = size.Height * s;
        float x = position switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => 0,
            AdPosition.TopRight or AdPosition.BottomRight => screenWidth - w,
            _ => (screenWidth - w) / 2,
        };
        float y = position switch
        {
            AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => 0,
            AdPosition.Center => (screenHeight - h) / 2,
            _ => screenHeight - h,
        };
        return (x, y, w, h);
    }

    /// <summary>Presses the close button of the full-screen advert; false when there is none or it cannot be closed yet.</summary>
    public bool Close()
    {
        DisplayItem? it;
        lock (owner.Gate)
        {
            it = fullScreen;
            if (it is null || it.Rewarded || it.SecondsLeft > 0f) return false;
        }
        return End(it, AdEndReason.Closed);
    }

    /// <summary>Presses the skip button of a rewarded full-screen advert before its end; false when there is none.</summary>
    public bool Skip()
    {
        DisplayItem? it;
        lock (owner.Gate)
        {
            it = fullScreen;
            if (it is null || !it.Rewarded || it.SecondsLeft <= 0f) return false;
        }
        return End(it, AdEndReason.Skipped);
    }

    /// <summary>Clicks an advert on screen by its entry id; false when it is not on screen.</summary>
    public bool Click(int id)
    {
        Action? onClick = null;
        lock (owner.Gate)
        {
            foreach (var it in items)
                if (it.Id == id && !it.Ended) { onClick = it.OnClick; break; }
        }
        if (onClick is null) return false;
        owner.Post(onClick);
        return true;
    }

    private static AdDisplayEntry Entry(DisplayItem it)
    {
        float left = it.SecondsLeft;
        return new AdDisplayEntry(it.Id, it.Network, it.Kind, it.UnitId, it.Label, it.Position, it.Size, it.FullScreen, it.Rewarded,
            left, CanClose: it.FullScreen && !it.Rewarded && left <= 0f, CanSkip: it.Rewarded && left > 0f);
    }

    // ---- used by the networks ----

    internal void AddBanner(DisplayItem item)
    {
        lock (owner.Gate)
        {
            item.Id = ++nextId;
            item.Ended = false;
            items.Add(item);
        }
    }

    internal void RemoveBanner(DisplayItem item)
    {
        lock (owner.Gate)
        {
            item.Ended = true;
            items.Remove(item);
        }
    }

    /// <summary>
    /// Puts a full-screen advert on screen, posts <paramref name="onPresented"/> to the network thread
    /// (so it precedes the end callback) and starts its timers; false when another one is up.
    /// </summary>
    internal bool TryPresent(DisplayItem item, float autoClose, Action onPresented)
    {
        lock (owner.Gate)
        {
            if (fullScreen is not null || owner.Stopped) return false;
            item.Id = ++nextId;
            item.FullScreen = true;
            item.Ended = false;
            item.Clock = owner.Clock;
            item.StartTicks = item.Clock.GetTimestamp();
            item.Timers = new CancellationTokenSource();
            items.Add(item);
            fullScreen = item;
            blocks = true;
            owner.SetTimeHold(true);
        }
        owner.Post(onPresented);
        var timers = item.Timers!;
        if (item.Rewarded) owner.After(item.Countdown, () => End(item, AdEndReason.Completed), timers.Token);
        if (autoClose > 0f)
            owner.After(autoClose, () =>
            {
                bool done;
                lock (owner.Gate) done = item.SecondsLeft <= 0f;
                End(item, done ? (item.Rewarded ? AdEndReason.Completed : AdEndReason.Closed) : AdEndReason.AutoClosed);
            }, timers.Token);
        return true;
    }

    /// <summary>Takes a full-screen advert off screen once; its end callback runs on the network thread.</summary>
    internal bool End(DisplayItem item, AdEndReason reason)
    {
        lock (owner.Gate)
        {
            if (item.Ended) return false;
            item.Ended = true;
            items.Remove(item);
            if (fullScreen == item) fullScreen = null;
            blocks = fullScreen is not null;
            owner.SetTimeHold(blocks);
        }
        item.Timers?.Cancel();
        if (reason != AdEndReason.Destroyed && item.OnEnd is { } onEnd) owner.Post(() => onEnd(reason));
        return true;
    }

    internal void Clear()
    {
        lock (owner.Gate)
        {
            foreach (var it in items)
            {
                it.Ended = true;
                it.Timers?.Cancel();
            }
            items.Clear();
            fullScreen = null;
            blocks = false;
            owner.SetTimeHold(false);
        }
    }
}
