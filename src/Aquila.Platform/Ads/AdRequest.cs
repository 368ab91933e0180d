namespace Aquila.Platform.Ads;

/// <summary>One advert request of the main network: extra key/value parameters (the game adds "npa").</summary>
public sealed class AdRequest
{
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);
    public HashSet<string> Keywords { get; } = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces an extra parameter; a null value is stored as empty.</summary>
    public AdRequest AddExtra(string key, string? value)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning("Selk Ads: an advert request extra without a key is ignored.");
            return this;
        }
        Extras[key] = value ?? "";
        return this;
    }

    public AdRequest AddKeyword(string keyword)
    {
        if (!string.IsNullOrWhiteSpace(keyword)) Keywords.Add(keyword);
        return this;
    }
}
