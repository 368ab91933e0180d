namespace Aquila.Platform.Ads;

/// <summary>What a rewarded advert pays when it is watched to the end.</summary>
public readonly record struct Reward(string Type, double Amount);
