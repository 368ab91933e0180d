namespace Aquila.Game.Promotion;

/// <summary>One promoted app of the server's list, matched to the JSON members by name.</summary>
public sealed class GameAttributesServer
{
    /// <summary>Address of the app's thumbnail picture.</summary>
    public string? thumbnail_url { get; set; }

    /// <summary>The app's package identifier: its store page, and how this game leaves itself out.</summary>
    public string? bundleId { get; set; }

    /// <summary>True if the app may be picked for a static view.</summary>
    public bool status { get; set; }

    public override string ToString() => $"{bundleId} ({(status ? "static" : "rotation only")})";
}
