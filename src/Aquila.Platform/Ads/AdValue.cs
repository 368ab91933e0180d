using System.Globalization;

namespace Aquila.Platform.Ads;

/// <summary>Revenue of one paid event: ISO currency code and the value in millionths of that currency.</summary>
public readonly record struct AdValue(string CurrencyCode, long Value)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Value} micros {CurrencyCode}");
}
