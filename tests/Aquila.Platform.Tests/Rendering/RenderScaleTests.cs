using Aquila.Platform.Rendering;

namespace Aquila.Platform.Tests.Rendering;

public class RenderScaleTests
{
    [Theory]
    [InlineData(null, 1f)]      // not set: every pixel
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]        // automatic
    [InlineData(0.1f, 0.25f)]   // kept within 0.25..1
    [InlineData(3f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void The_render_scale_comes_from_its_setting_made_safe(float? stored, float expected)
    {
        using var host = TestHosts.Make(_ => { });
        if (stored is { } v) host.Engine.Settings.SetFloat(HeadlessAppServices.RenderScaleKey, v);
        Assert.Equal(expected, host.Engine.Services.RenderScale);
    }

    [Fact]
    public void The_automatic_scale_steps_down_while_frames_miss_their_budget_and_back_up_when_they_have_time()
    {
        var g = new RenderScaleGovernor { BudgetMs = 14f };
        void Frames(int n, double ms) { for (int i = 0; i < n; i++) g.Record(ms); }

        // One slow frame in a window moves nothing; a window of slow frames steps down.
        Frames(RenderScaleGovernor.Window - 1, 8);
        g.Record(40);
        Assert.Equal(1f, g.Scale);
        Frames(RenderScaleGovernor.Window, 20);
        Assert.Equal(0.9f, g.Scale, 3);
        // Never below the least scale however slow.
        Frames(RenderScaleGovernor.Window * 20, 50);
        Assert.Equal(RenderScaleGovernor.Min, g.Scale);
        // Within the budget but not well under it: it stays.
        Frames(RenderScaleGovernor.Window * 3, 12);
        Assert.Equal(RenderScaleGovernor.Min, g.Scale);
        // Time to spare: back up, by smaller steps, to 1 at most.
        Frames(RenderScaleGovernor.Window, 5);
        Assert.Equal(0.55f, g.Scale, 3);
        Frames(RenderScaleGovernor.Window * 30, 5);
        Assert.Equal(1f, g.Scale);
        g.Record(double.NaN);
        Assert.Equal(1f, g.Scale);
    }
}
