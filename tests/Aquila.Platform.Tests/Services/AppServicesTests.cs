/*
 * Runs a headless host to check what game code reaches through the static App class: which links
 * are opened, how the quality level is bounded and how a quit request shows on the engine. Other
 * tests load BuildSettings from temporary files and check typed reads, environment overrides and
 * the problems kept from a bad file. The last test follows such problems through
 * EngineOptions.Config and a started host into aquila.log. Calls on App come after host.Start(),
 * and logs are read once the host is disposed.
 */
namespace Aquila.Platform.Tests.Services;

public class AppServicesTests
{
    /// <summary>
    /// The rows with a space or a newline have the https scheme and are still refused, so the
    /// scheme alone does not decide.
    /// </summary>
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
        // 9 comes back as 5, which must also be a valid index into QualityNames for the next
        // check.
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
        // The text holds a // comment, which strict JSON forbids, and nested objects are read back
        // by dotted keys such as links.store.
        File.WriteAllText(file, "{ // comment\n \"links\": { \"store\": \"https://example.org/store\" }, \"ads\": { \"fill\": 0.5, \"on\": true } }");
        var env = new Dictionary<string, string> { ["AQUILA_ADS_FILL"] = "0.25" };
        var loaded = BuildSettings.Load(file);
        // The loaded raw values go into a second instance whose environment lookup is a
        // dictionary, so no process-wide variable is set. ads.fill is 0.5 in the file, but
        // AQUILA_ADS_FILL makes it 0.25.
        var s = new BuildSettings(loaded.Keys.ToDictionary(k => k, k => loaded.GetRaw(k)!), k => env.GetValueOrDefault(k));
        Assert.Equal("https://example.org/store", s.GetString("links.store", ""));
        Assert.Equal(0.25f, s.GetFloat("ads.fill", 1f));
        Assert.True(s.GetBool("ads.on", false));
        Assert.Equal(3, s.GetInt("missing", 3));
        Assert.Equal("AQUILA_ADS_SELK_BANNER_ID", BuildSettings.EnvironmentName("ads.selk.banner-id"));
    }

    [Theory]
    [InlineData("missing", "", LogLevel.Warning, "was not found")]
    [InlineData("folder", "", LogLevel.Error, "is a folder, not a file")]
    [InlineData("file", "{ \"links\": { \"store\": ", LogLevel.Error, "cannot be read")]
    [InlineData("file", "{ \"links\": { \"store\": \"a\", \"store\": \"b\" } }", LogLevel.Warning, "'links.store' appears more than once")]
    [InlineData("file", "{ \"links\": { \"privacy\": \"a\" }, \"links\": { \"store\": \"b\" } }", LogLevel.Warning, "'links' appears more than once")]
    [InlineData("file", "\uFEFF{ \"links\": { \"store\": \"b\" } }", null, null)]
    public void Build_settings_problems_are_kept_for_the_log_and_a_repeated_key_keeps_its_last_value(string kind, string content, LogLevel? level, string? text)
    {
        string dir = TestHosts.TempFolder();
        string file = Path.Combine(dir, "aquila.json");
        if (kind == "folder") Directory.CreateDirectory(file);
        if (kind == "file") File.WriteAllText(file, content); // the BOM case writes U+FEFF as UTF-8 bytes
        var loaded = BuildSettings.Load(file);
        // A null level demands a load with no problems at all, so a byte order mark must not even
        // cause a warning.
        if (level is null) Assert.Empty(loaded.LoadProblems);
        else Assert.Contains(loaded.LoadProblems, p => p.Level == level && p.Message.Contains(text!));
        if (level != LogLevel.Error && kind == "file")
        {
            Assert.Equal("b", loaded.GetString("links.store", ""));
            // Merging the two "links" objects would leave links.privacy as "a" from the first one.
            Assert.Null(loaded.GetRaw("links.privacy")); // a repeated section replaces the earlier one whole
        }
    }

    [Fact]
    public void Start_up_problems_reach_the_data_folders_log()
    {
        string root = TestHosts.TempFolder();
        string blocker = Path.Combine(root, "not-a-folder");
        // A plain file at this path means no folder can be created beneath it, which forces the
        // fallback tested below.
        File.WriteAllText(blocker, "x");
        string broken = Path.Combine(root, "aquila.json");
        File.WriteAllText(broken, "{ broken");
        string dir = Path.Combine(root, "data");
        // The settings are loaded before the host exists, so their problems must be carried along
        // until a log can take them.
        using (var host = new Aquila.Platform.Hosting.HeadlessHost(new EngineOptions { DataFolder = dir, Config = BuildSettings.Load(broken) }))
        {
            host.Start();
        }
        string log = File.ReadAllText(Path.Combine(dir, "aquila.log"));
        Assert.Contains($"{broken} cannot be read", log);

        // The folder's own fallback reason is written into the fallback folder's log.
        string wanted = Path.Combine(blocker, "data");
        // Kept outside the block because the fallback path is needed after the host is gone.
        string? used;
        using (var host = new Aquila.Platform.Hosting.HeadlessHost(new EngineOptions { DataFolder = wanted, Config = new BuildSettings() }))
        {
            host.Start();
            used = host.Engine.DataFolder;
        }
        Assert.NotEqual(wanted, used);
        Assert.Contains($"Data folder '{wanted}' cannot be created", File.ReadAllText(Path.Combine(used!, "aquila.log")));
    }
}
