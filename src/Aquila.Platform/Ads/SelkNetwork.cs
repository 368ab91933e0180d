/*
 * Simulates the main ad network's start-up, request configuration and inspector for one engine.
 * Initialize and OpenAdInspector do their work in callbacks handed to the owner with the simulated
 * load delay, so results arrive through the callback and not on return. The configuration and the
 * initialized flag are shared state, read and written under the owner's Gate.
 */
namespace Aquila.Platform.Ads;

/// <summary>The state of the main network for one engine.</summary>
internal sealed class SelkNetwork(AdNetworks owner)
{
    private RequestConfiguration configuration = new();
    private bool initialized;

    public bool IosAppPauseOnBackground { get; set; }

    public bool Initialized
    {
        get { lock (owner.Gate) return initialized; }
    }

    public RequestConfiguration Configuration
    {
        // Hands out a copy, so edits to the result change nothing until passed to
        // SetConfiguration.
        get { lock (owner.Gate) return configuration.Copy(); }
    }

    /// <summary>Test adverts: a test unit, or this desktop counts as a simulator that the configuration lists.</summary>
    public string LabelFor(string unitId)
    {
        bool test = unitId.StartsWith(SelkAds.UnitIdPrefix + SelkAds.TestUnitIds.Publisher, StringComparison.Ordinal);
        // With the simulator id listed, every unit is labelled a test, whatever its prefix.
        lock (owner.Gate) test |= configuration.TestDeviceIds.Contains(RequestConfiguration.SimulatorId);
        return test ? "Test advertisement" : "Advertisement";
    }

    public void SetConfiguration(RequestConfiguration? c)
    {
        if (c is null)
        {
            owner.Warn("SelkAds.SetRequestConfiguration: the configuration is null; the previous one stays.");
            return;
        }
        // Filled outside the lock and then swapped in whole, so readers see the old settings or
        // the new, not a half-filled list.
        var copy = new RequestConfiguration { TagForChildDirectedTreatment = c.TagForChildDirectedTreatment };
        foreach (var id in c.TestDeviceIds ?? new List<string>())
        {
            if (RequestConfiguration.IsValidTestDeviceId(id)) copy.TestDeviceIds.Add(id);
            else owner.Warn($"Selk Ads: test device id '{SelkAds.Printable(id ?? "")}' is neither \"SIMULATOR\" nor 32 hexadecimal digits; it is ignored.");
        }
        lock (owner.Gate) configuration = copy;
    }

    public void Initialize(Action<InitializationStatus>? onComplete)
    {
        var sim = owner.Selk;
        owner.After(sim.LoadDelay, () =>
        {
            // Read when the callback runs, so a change made during the delay still counts.
            bool fail = sim.FailInitialization;
            lock (owner.Gate) initialized = true;
            var map = new Dictionary<string, AdapterStatus>
            {
                ["Aquila.Platform.Ads.Selk"] = fail
                    ? new AdapterStatus(AdapterState.NotReady, "Forced failure of the simulated initialisation.", 0)
                    : new AdapterStatus(AdapterState.Ready, "Ready (simulated).", (int)(sim.LoadDelay * 1000)),
            };
            onComplete?.Invoke(new InitializationStatus(map));
        });
    }

    public void OpenAdInspector(Action<AdInspectorError?>? onClosed)
    {
        owner.After(owner.Selk.LoadDelay, () =>
        {
            // Checked after the delay: an Initialize that completes meanwhile gives null, meaning
            // no error.
            AdInspectorError? error = Initialized ? null : new AdInspectorError(AdErrorCode.NotInitialized, "Selk Ads is not initialised; call SelkAds.Initialize first.");
            onClosed?.Invoke(error);
        });
    }
}
