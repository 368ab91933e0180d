namespace Aquila.Platform.Ads;

/// <summary>One advert on screen as the renderer draws it.</summary>
/// <param name="Id">Stable while the advert stays on screen (for <see cref="AdDisplay.Click"/>).</param>
/// <param name="Network">"Selk" or "Norva".</param>
/// <param name="UnitId">Unit id (Selk) or placement id (Norva).</param>
/// <param name="Label">The line shown on the advert, such as "Advertisement".</param>
/// <param name="SecondsLeft">Countdown: until the close button (interstitial, app open) or the end of a rewarded advert.</param>
/// <param name="CanClose">The close button is available now.</param>
/// <param name="CanSkip">The skip button is available now (rewarded adverts, which then pay nothing).</param>
public readonly record struct AdDisplayEntry(
    int Id, string Network, AdKind Kind, string UnitId, string Label, AdPosition Position, AdSize Size,
    bool IsFullScreen, bool IsRewarded, float SecondsLeft, bool CanClose, bool CanSkip);
