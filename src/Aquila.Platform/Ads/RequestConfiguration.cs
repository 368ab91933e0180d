namespace Aquila.Platform.Ads;

/// <summary>Child-directed treatment of the request configuration.</summary>
public enum TagForChildDirectedTreatment { Unspecified, True, False }

/// <summary>Settings applied to every request of the main network.</summary>
public sealed class RequestConfiguration
{
    /// <summary>The test device id of simulators and emulators.</summary>
    public const string SimulatorId = "SIMULATOR";

    public TagForChildDirectedTreatment TagForChildDirectedTreatment { get; set; } = TagForChildDirectedTreatment.Unspecified;

    /// <summary>Devices that receive test adverts: "SIMULATOR" or 32 hexadecimal digits.</summary>
    public List<string> TestDeviceIds { get; set; } = new();

    internal RequestConfiguration Copy() => new() { TagForChildDirectedTreatment = TagForChildDirectedTreatment, TestDeviceIds = new List<string>(TestDeviceIds) };

    public static bool IsValidTestDeviceId(string? id)
    {
        if (id == SimulatorId) return true;
        if (id is null || id.Length != 32) return false;
        foreach (char c in id) if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
