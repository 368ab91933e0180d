using System.Text.RegularExpressions;

namespace Aquila.Game.Promotion;

/// <summary>
/// Checks on what the promotion server sends: the list and its pictures come from outside, so
/// a record is used only when its picture address is an http or https address and its package
/// identifier is one (which keeps the store link built from it a plain store page).
/// </summary>
public static partial class PromotionChecks
{
    public const int MaxAddressLength = 2048;
    public const int MaxPackageIdLength = 150;

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_\-]*(\.[A-Za-z0-9_\-]+)+$", RegexOptions.CultureInvariant)]
    private static partial Regex PackageIdPattern();

    /// <summary>A reverse-domain package identifier ("org.example.game").</summary>
    public static bool IsPackageId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= MaxPackageIdLength && PackageIdPattern().IsMatch(id);

    /// <summary>An absolute http or https address with a host and nothing odd in it.</summary>
    public static bool IsWebAddress(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > MaxAddressLength) return false;
        foreach (char c in url) if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && !string.IsNullOrEmpty(uri.Host);
    }

    /// <summary>Why a record cannot become a button, or null when it can.</summary>
    public static string? Problem(GameAttributesServer record)
    {
        if (!IsPackageId(record.bundleId)) return $"'bundleId' {Quote(record.bundleId)} is not a package identifier";
        if (!IsWebAddress(record.thumbnail_url)) return $"'thumbnail_url' {Quote(record.thumbnail_url)} is not an http or https address";
        string link = BuildLinks.StorePageOf(record.bundleId!);
        if (!HeadlessAppServices.IsAllowedLink(link, out string reason)) return $"its store link cannot be opened ({reason})";
        return null;
    }

    /// <summary>A value from outside, shortened and without control characters, for a log line.</summary>
    public static string Quote(string? s)
    {
        if (s is null) return "(none)";
        var t = s.Length > 120 ? s[..120] + "..." : s;
        return new string(t.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}
