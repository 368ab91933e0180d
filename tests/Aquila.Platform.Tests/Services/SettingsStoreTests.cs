namespace Aquila.Platform.Tests.Services;

public class SettingsStoreTests
{
    [Fact]
    public void Values_round_trip_with_caller_defaults_and_case_sensitive_keys()
    {
        var s = new KeyValueStore(null);
        Assert.Equal(0, s.GetInt("TotalStars"));
        Assert.Equal(7, s.GetInt("TotalStars", 7));
        Assert.Equal("", s.GetString("GDPR"));
        s.SetInt("TotalStars", 6000);
        s.SetFloat("valueOfX", 0.25f);
        s.SetString("GDPR", "0");
        s.SetString("Null", null);
        Assert.Equal(6000, s.GetInt("TotalStars"));
        Assert.Equal(0, s.GetInt("totalstars"));
        Assert.Equal(0.25f, s.GetFloat("valueOfX"));
        Assert.Equal("0", s.GetString("GDPR"));
        Assert.Equal("", s.GetString("Null", "x"));
        Assert.True(s.HasKey("GDPR"));
        s.DeleteKey("GDPR");
        Assert.False(s.HasKey("GDPR"));
        s.DeleteAll();
        Assert.Empty(s.Keys);
    }

    [Fact]
    public void Reading_a_key_as_another_type_gives_the_default_and_warns_once()
    {
        using var host = TestHosts.Make(_ => { });
        host.Start();
        var s = host.Engine.Settings;
        s.SetString("TotalStars", "lots");
        Assert.Equal(5, s.GetInt("TotalStars", 5));
        Assert.Equal(5, s.GetInt("TotalStars", 5));
        Assert.Equal(1, host.Engine.LogCapture.Count("Setting 'TotalStars' holds a string"));
    }

    [Fact]
    public void Settings_persist_across_two_hosts_sharing_a_data_folder_including_sections()
    {
        string dir = TestHosts.TempFolder();
        using (var a = TestHosts.Make(_ => { }, dir))
        {
            a.Start();
            SettingsStore.SetInt("TotalLevelsUnlock", 3);
            SettingsStore.SetFloat("Volume", 0.5f);
            SettingsStore.SetString("_timer", "12:00:00");
            a.Engine.Settings.SetSection("controls", new Dictionary<string, string> { ["Jump"] = "Space" });
        } // quitting saves
        using var b = TestHosts.Make(_ => { }, dir);
        b.Start();
        Assert.Equal(3, SettingsStore.GetInt("TotalLevelsUnlock"));
        Assert.Equal(0.5f, SettingsStore.GetFloat("Volume"));
        Assert.Equal("12:00:00", SettingsStore.GetString("_timer"));
        Assert.Equal("Space", b.Engine.Settings.GetSection("controls")["Jump"]);
        SettingsStore.DeleteAll();
        Assert.Equal("Space", b.Engine.Settings.GetSection("controls")["Jump"]); // sections are not game keys
    }

    [Fact]
    public void Changes_are_saved_within_a_second_and_at_once_when_asked()
    {
        string dir = TestHosts.TempFolder();
        using var host = TestHosts.Make(_ => { }, dir);
        host.Start();
        string file = Path.Combine(dir, "settings.json");
        host.RunFrame();
        SettingsStore.SetInt("Rain", 1);
        host.RunSeconds(0.5);
        Assert.False(File.Exists(file) && File.ReadAllText(file).Contains("Rain"));
        host.RunSeconds(0.6);
        Assert.Contains("\"Rain\": 1", File.ReadAllText(file));
        SettingsStore.SetInt("Snow", 2);
        SettingsStore.Save();
        Assert.Contains("\"Snow\": 2", File.ReadAllText(file));
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"int\": 5}")]
    [InlineData("")]
    public void A_damaged_file_is_kept_aside_logged_and_the_game_starts_from_defaults(string content)
    {
        string dir = TestHosts.TempFolder();
        File.WriteAllText(Path.Combine(dir, "settings.json"), content);
        using var host = TestHosts.Make(_ => { }, dir).ExpectError("is damaged");
        host.Start();
        Assert.Equal(0, SettingsStore.GetInt("TotalStars"));
        Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(Directory.GetFiles(dir, "settings.json.corrupt-*")[0]));
        Assert.True(host.Engine.LogCapture.Contains("is damaged"));
        SettingsStore.SetInt("TotalStars", 10);
        SettingsStore.Save();
        Assert.Equal(10, new KeyValueStore(Path.Combine(dir, "settings.json")).GetInt("TotalStars"));
    }

    [Fact]
    public void Wrong_typed_entries_are_skipped_and_the_rest_kept()
    {
        string dir = TestHosts.TempFolder();
        File.WriteAllText(Path.Combine(dir, "settings.json"),
            "{\"int\": {\"TotalStars\": \"many\", \"Player_2\": 1, \"Big\": 1e12}, \"string\": {\"GDPR\": \"1\"}}");
        var s = new KeyValueStore(Path.Combine(dir, "settings.json"));
        Assert.Equal(0, s.GetInt("TotalStars"));
        Assert.Equal(1, s.GetInt("Player_2"));
        Assert.False(s.HasKey("Big"));
        Assert.Equal("1", s.GetString("GDPR"));
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
    }

    [Fact]
    public void A_leftover_half_written_temporary_file_never_replaces_a_good_store()
    {
        string dir = TestHosts.TempFolder();
        string file = Path.Combine(dir, "settings.json");
        var first = new KeyValueStore(file);
        first.SetInt("TotalStars", 500);
        Assert.True(first.Save());
        File.WriteAllText(file + ".tmp", "{\"int\": {\"TotalStars\": 9"); // a crash mid-write
        var second = new KeyValueStore(file);
        Assert.Equal(500, second.GetInt("TotalStars"));
        Assert.False(File.Exists(file + ".tmp"));
        second.SetInt("TotalStars", 600);
        Assert.True(second.Save());
        Assert.False(File.Exists(file + ".tmp"));
        Assert.Equal(600, new KeyValueStore(file).GetInt("TotalStars"));
    }

    [Fact]
    public void A_failed_save_is_logged_once_and_keeps_the_data_in_memory()
    {
        string dir = TestHosts.TempFolder();
        string blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "a file where a folder should be");
        using var host = TestHosts.Make(_ => { }).ExpectError("could not be saved");
        host.Start();
        var s = new KeyValueStore(Path.Combine(blocked, "settings.json"));
        s.SetInt("TotalStars", 5);
        Assert.False(s.Save());
        Assert.False(s.Save());
        Assert.Equal(5, s.GetInt("TotalStars"));
        Assert.Equal(1, host.Engine.LogCapture.Count("could not be saved"));
    }

    [Fact]
    public void The_data_folder_follows_the_explicit_choice_then_the_environment()
    {
        Assert.Equal("/tmp/x", DataFolder.DefaultPath("/tmp/x"));
        string? old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string dir = TestHosts.TempFolder();
        string? oldAquila = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(dir, "not-yet"));
            Assert.Equal(Path.Combine(dir, "not-yet", "aquila"), DataFolder.DefaultPath(null));
            Assert.True(Directory.Exists(DataFolder.Resolve(null)));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, oldAquila);
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_falls_back_with_a_log_line()
    {
        string dir = TestHosts.TempFolder();
        string blocked = Path.Combine(dir, "file");
        File.WriteAllText(blocked, "x");
        using var host = TestHosts.Make(_ => { }).ExpectError("cannot be created");
        host.Start();
        string used = DataFolder.Resolve(Path.Combine(blocked, "sub"));
        Assert.NotEqual(Path.Combine(blocked, "sub"), used);
        Assert.True(Directory.Exists(used));
        Assert.True(host.Engine.LogCapture.Contains("cannot be created"));
    }
}
