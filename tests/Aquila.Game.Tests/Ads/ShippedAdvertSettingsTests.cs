using Aquila.Platform.Ads;
using Aquila.Platform.Hosting;

namespace Aquila.Game.Tests.Ads;

public class ShippedAdvertSettingsTests
{
    // A newcomer's first minute holds an app-open advert and two interstitials: each offers its
    // close button after 2 s, and a rewarded video pays after 5 s, on both networks.
    [Fact]
    public void The_build_settings_keep_simulated_adverts_short()
    {
        var config = BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName));
        using var host = new HeadlessHost(new EngineOptions { Config = config, LogToFile = false, DataFolder = GameHosts.TempFolder() });
        host.Start();
        var ads = host.Engine.GetSystem<AdNetworks>();
        foreach (var network in new[] { ads.Selk, ads.Norva })
        {
            Assert.Equal(2f, network.CloseDelay);
            Assert.Equal(5f, network.ShowDuration);
        }
    }
}
