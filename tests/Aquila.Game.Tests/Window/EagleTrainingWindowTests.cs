namespace Aquila.Game.Tests.Window;

/// <summary>The eagle's kit in the real window: the training ground's buttons bring creatures down and the effects show.</summary>
public class EagleTrainingWindowTests
{
    [WindowFact]
    public void Fire_buttons_bring_a_deer_down_the_thunder_bolt_shows_and_the_eat_button_appears_at_the_body()
    {
        string dir = GameHosts.TempFolder();
        string thunder = Path.Combine(dir, "thunder.png"), eat = Path.Combine(dir, "eat.png");
        var lines = new List<string> { "wait 1.5" };
        for (int i = 0; i < 6; i++)
        {
            lines.Add("call \"TrainingRange/TrainingRange.Approach(Deer 1,22)\"");
            lines.Add("wait 0.1");
            lines.Add("click FireButton");
            lines.Add("wait 0.7");
        }
        lines.Add("expect TrainingRange/TrainingRange.kills >= 1 8");
        lines.Add("call \"TrainingRange/TrainingRange.Approach(Boar 1,16)\"");
        lines.Add("wait 0.5");
        lines.Add("click ThunderButton");
        lines.Add("wait 0.1");
        lines.Add($"screenshot \"{thunder}\"");
        lines.Add("expect ThunderButton/Button.Interactable == false");
        lines.Add("call TrainingRange/TrainingRange.ApproachBody()");
        lines.Add("expect EatButton/Transform.position.x > -10000 3");
        lines.Add("wait 0.3");
        lines.Add($"screenshot \"{eat}\"");
        lines.Add("click EatButton");
        lines.Add("wait 0.3");
        lines.Add("expect Eagle/EagleTrigger/EatButtonEnablerScript.Carrying == true");
        var run = WindowRun.Run(string.Join('\n', lines) + "\n", dir, headless: false, "--scene", "EagleTraining");
        Assert.True(run.ExitCode == 0, run.Output);

        using (var t = new Screenshot(thunder))
        using (var e = new Screenshot(eat))
        {
            // The bolt: bright white-violet pixels down the upper half of the screen.
            int bolt = t.Count(c => c.R > 215 && c.G > 205 && c.B > 235, 200, 0, 1080, 360);
            Assert.True(bolt > 40, $"thunder bolt pixels: {bolt}");
            // The eat button: its green circle (left of the egg icon) bottom centre, above the fire buttons.
            var green = e[640 - 38, 720 - 150 - 52];
            Assert.True(green.G > 150 && green.G > green.R + 40 && green.G > green.B + 40, $"the eat button is green: ({green.R}, {green.G}, {green.B})");
        }
        Directory.Delete(dir, true);
    }
}
