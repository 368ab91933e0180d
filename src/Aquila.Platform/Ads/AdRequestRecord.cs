namespace Aquila.Platform.Ads;

/// <summary>One load request as the simulation saw it (tests check the extras the game sent).</summary>
public sealed record AdRequestRecord(string Network, string Kind, string UnitId, IReadOnlyDictionary<string, string> Extras);
