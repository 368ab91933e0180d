namespace Aquila.Platform.Ads;

/// <summary>How a full-screen advert ended.</summary>
internal enum AdEndReason
{
    /// <summary>Closed with the close button after its countdown.</summary>
    Closed,
    /// <summary>A rewarded advert skipped before its end.</summary>
    Skipped,
    /// <summary>A rewarded advert watched to the end.</summary>
    Completed,
    /// <summary>Ended by the automatic close before its countdown ran out.</summary>
    AutoClosed,
    /// <summary>Its advert object was destroyed while shown; no callbacks.</summary>
    Destroyed,
}

internal sealed class DisplayItem
{
    public int Id;
    public required string Network;
    public AdKind Kind;
    public required string UnitId;
    public required string Label;
    public AdPosition Position;
    public AdSize Size;
    public bool FullScreen;
    public bool Rewarded;
    public long StartTicks;
    /// <summary>The clock its countdown runs on (the networks' real time).</summary>
    public TimeProvider Clock = TimeProvider.System;
    public float Countdown;
    public bool Ended;
    /// <summary>Cancels the item's timers when it ends.</summary>
    public CancellationTokenSource? Timers;
    /// <summary>Full-screen adverts: runs on the network thread when it ends.</summary>
    public Action<AdEndReason>? OnEnd;
    /// <summary>Runs on the network thread when the advert is clicked.</summary>
    public Action? OnClick;

    public float SecondsLeft => Countdown <= 0f ? 0f : MathF.Max(0f, Countdown - (float)Clock.GetElapsedTime(StartTicks).TotalSeconds);
}
