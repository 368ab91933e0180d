/*
 * Checks the static App calls for links, quality and quitting, and the way BuildSettings combines
 * a file with environment variables. The App tests start a host first, since the static calls act
 * on the running engine, and then look at that host's engine for the effect.
 */
namespace Aquila.Platform.Tests.Services;

public class AppServicesTests
{
    [Theory]
    [InlineData("https://example.org/app", true)]
    [InlineData("http://example.org", true)]
    [InlineData("market://details?id=org.example.game", true)]
    [InlineData("itms-apps://apps.apple.com/app/id1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--flag", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData("relative/path", false)]
    public void Only_http_https_and_store_links_are_opened(string url, bool allowed)
    {
        using var host = TestHosts.Make(_ => { });
        host.Start();
        Assert.Equal(allowed, App.OpenUrl(url));
        // The headless services record links in a list, so the test can show that a refused link
        // never got as far as the service, not just that the call returned false.
        var services = (HeadlessAppServices)host.Engine.Services;
        Assert.Equal(allowed ? 1 : 0, services.OpenedUrls.Count);
        if (!allowed) Assert.True(host.Engine.LogCapture.Contains("Refused to open link"));
    }

    [Fact]
    public void Quality_is_clamped_to_the_presets_and_quit_reaches_the_host()
    {
        using var host = TestHosts.Make(_ => { });
        host.Start();
        App.QualityLevel = 9;
        // The presets run from 0 to 5, so 9 ends at the last one, which must also be a valid index
        // into QualityNames.
        Assert.Equal(5, App.QualityLevel);
        Assert.Equal("Ultra", App.QualityNames[App.QualityLevel]);
        App.Quit();
        Assert.True(host.Engine.QuitRequested);
    }

    [Fact]
    public void Build_settings_read_the_file_and_the_environment_wins()
    {
        string dir = TestHosts.TempFolder();
        string file = Path.Combine(dir, "aquila.json");
        File.WriteAllText(file, "{ // comment\n \"links\": { \"store\": \"https://example.org/store\" }, \"ads\": { \"fill\": 0.5, \"on\": true } }");
        var env = new Dictionary<string, string> { ["AQUILA_ADS_FILL"] = "0.25" };
        var loaded = BuildSettings.Load(file);
        // The loaded values are copied into a second instance with a lookup over the dictionary,
        // so the environment of the test process is neither read nor changed by it.
        var s = new BuildSettings(loaded.Keys.ToDictionary(k => k, k => loaded.GetRaw(k)!), k => env.GetValueOrDefault(k));
        Assert.Equal("https://example.org/store", s.GetString("links.store", ""));
        // Three values compete: the environment's 0.25 beats the file's 0.5, which would beat the
        // default of 1. Nested objects are addressed by dotted keys.
        Assert.Equal(0.25f, s.GetFloat("ads.fill", 1f));
        Assert.True(s.GetBool("ads.on", false));
        Assert.Equal(3, s.GetInt("missing", 3));
        // Dots and dashes both become underscores, so keys that differ only in those characters
        // would share one variable.
        Assert.Equal("AQUILA_ADS_SELK_BANNER_ID", BuildSettings.EnvironmentName("ads.selk.banner-id"));
    }
}
