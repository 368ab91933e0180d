/*
 * Follows the two weather settings, Rain and Snow, from the menu that stores them to the free
 * flight that reads them. The first test writes the settings directly, reloads the flight, and
 * compares effects, sound, fog and sky with a clear flight measured beforehand, then leaves for
 * the menu to see the sky restored. The second works the weather screen by clicks and checks its
 * marks, its text and the stored value.
 */
using Aquila.Game.Missions;
using Aquila.Platform.Audio;
using Aquila.Platform.Rendering;
using static Aquila.Game.Tests.Flow.FlowFixture;

namespace Aquila.Game.Tests.Missions;

/// <summary>The weather chosen in the main menu, shown in the menu and seen and heard in free flight.</summary>
public class WeatherTests
{
    /// <summary>
    /// As the rows show, rain is on for a stored 1 and snow for a stored 2; 5 and 0 leave either
    /// off.
    /// </summary>
    [Theory]
    [InlineData(1, 5, true, false)]
    [InlineData(5, 2, false, true)]
    [InlineData(1, 2, true, true)]
    [InlineData(5, 5, false, false)]
    [InlineData(0, 0, false, false)]
    public void Free_flight_shows_the_stored_weather_with_its_sound_and_rain_darkens_the_sky(int rain, int snow, bool rains, bool snows)
    {
        using var host = GameHosts.Game();
        // The hour held at the menus' late afternoon, so only the weather changes the sky.
        host.Engine.Settings.SetFloat(Aquila.Game.Flow.DayClock.FixedHourKey, Aquila.Game.Content.Daylight.StoryHour);
        host.Start(Scenes.FreeFlightScene.Name);
        // Taken before any weather is stored; the later checks compare against these two values.
        var clearSky = RenderSettings.SkyZenith;
        float clearFog = RenderSettings.FogDensity;
        SettingsStore.SetInt("Rain", rain);
        SettingsStore.SetInt("Snow", snow);
        // The flight is loaded again so that it starts with the settings just stored.
        SceneManager.LoadScene(Scenes.FreeFlightScene.Name);
        host.RunFrames(30);

        var weather = SceneObject.FindObjectOfType<WeatherController>()!;
        Assert.Equal(rains, weather.Rain!.ActiveSelf);
        Assert.Equal(snows, weather.Snow!.ActiveSelf);
        foreach (var (effect, on) in new[] { (weather.Rain, rains), (weather.Snow, snows) })
        {
            Assert.Equal(on, effect.GetComponent<AudioSource>()!.IsPlaying);
            if (!on) continue;
            var particles = effect.GetComponent<ParticleEffect>()!;
            Assert.True(particles.ParticleCount > 50, $"{effect.Name}: {particles.ParticleCount} particles");
            // Round the camera, wherever it is.
            var cam = Camera.Main!.Transform.Position;
            var sum = Vector3.Zero;
            foreach (var q in particles.Particles) sum += q.Position;
            // The mean particle position must lie within 40 m of the camera. The count was checked
            // above 50, so the division has particles to work with.
            Assert.True(Vector3.Distance(sum / particles.ParticleCount, cam) < 40f);
        }
        // Snow alone must not thicken the fog by half or change the sky: both checks expect a
        // difference exactly when it rains.
        Assert.Equal(rains, RenderSettings.FogDensity > clearFog * 1.5f);
        Assert.Equal(rains, RenderSettings.SkyZenith != clearSky);
        Assert.Equal(rain == 1, host.Engine.LogCapture.Contains("rain"));

        // Leaving the scene gives the next one its clear sky back.
        SceneManager.LoadScene("MainMenu");
        host.RunFrames(2);
        Assert.Equal(clearSky, RenderSettings.SkyZenith);
        Assert.Equal(clearFog, RenderSettings.FogDensity);
    }

    [Fact]
    public void The_weather_screen_marks_the_chosen_weather_and_a_choice_survives_the_way_to_the_game()
    {
        using var host = AtMainMenu();
        // A missing mark and a hidden one both give false, as the pattern does not match null.
        bool Marked(string button) => SceneObject.Find("WeatherScreen Window/" + button + "/Selected") is { ActiveInHierarchy: true };
        string Chosen() => SceneObject.Find("WeatherChosen")!.GetComponent<Aquila.Platform.UI.Text>()!.Value;
        host.Script("click Weather\nwait 0.3");
        Assert.False(Marked("Rain"));
        Assert.Equal("Next flight: clear skies", Chosen());
        host.Script("click Rain\nwait 0.1");
        Assert.True(Marked("Rain"));
        Assert.False(Marked("Snow"));
        // Rain is still chosen from the click before, so the two add up rather than replace each
        // other.
        host.Script("click Snow\nwait 0.1");
        Assert.Equal("Next flight: rain and snow", Chosen());
        host.Script("click ClearWeather\nwait 0.1");
        Assert.False(Marked("Rain") || Marked("Snow"));
        host.Script("click Rain\nwait 0.1\nclick WeatherBack\nwait 0.1\nclick Play\nwait-scene SelectionScene 10");
        Assert.Equal(1, SettingsStore.GetInt("Rain"));
    }
}
