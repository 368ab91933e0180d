using Xunit.Abstractions;
using static Aquila.Game.Tests.Flow.FlowFixture;

namespace Aquila.Game.Tests.Hunts;

/// <summary>Whole hunts played by their scripts from the hunt list, flown with the physical model; the game time each took is reported.</summary>
public class HuntScriptTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("hunt-zebra.script")]
    [InlineData("hunt-rabbit.script")]
    [InlineData("hunt-elephant.script")]
    public void A_scripted_hunt_is_played_to_its_complete_panel(string script)
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Hunts", "Scripts", script));
        using var host = NewGame();
        host.Start("AnimalHunts");
        double start = host.Engine.Clock.Time;
        host.Script(text);
        output.WriteLine($"{script}: {host.Engine.Clock.Time - start:0.0} s of game time");
    }
}
