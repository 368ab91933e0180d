namespace Aquila.Platform.Ads;

/// <summary>Readiness of one adapter after initialisation.</summary>
public enum AdapterState { NotReady, Ready }

/// <summary>What the main network's initialisation reports: the status of each adapter by class name.</summary>
public sealed class InitializationStatus
{
    private readonly Dictionary<string, AdapterStatus> map;

    internal InitializationStatus(Dictionary<string, AdapterStatus> map) => this.map = map;

    public IReadOnlyDictionary<string, AdapterStatus> GetAdapterStatusMap() => map;

    public AdapterStatus? GetAdapterStatusForClassName(string className) =>
        map.TryGetValue(className, out var s) ? s : null;
}
