/*
 * Runs one text script per family step from the main menu. The method asserts nothing itself, so a
 * failure has to surface as an exception from reading or running the script.
 */
using Aquila.Game.Tests.Flow;
using Xunit.Abstractions;

namespace Aquila.Game.Tests.Family;

/// <summary>The six family-step scripts, each played headless from the main menu to the step's completion.</summary>
public class FamilyScriptTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_step_script_plays_the_step_to_its_completion(int step)
    {
        // The scripts are read from beside the test binaries, so they must be copied to the output
        // folder.
        string path = Path.Combine(AppContext.BaseDirectory, "Family", "Scripts", $"family-step-{step}.script");
        using var host = FlowFixture.NewGame();
        host.Start();
        double started = GameTime.Time;
        host.Script(File.ReadAllText(path));
        output.WriteLine($"family step {step}: {GameTime.Time - started:0.0} s of game time from the main menu to the completion");
    }
}
