/*
 * Checks when a test host turns logged errors into failures, and how RunInFixedStep treats the
 * code it is given. Undeclared errors surface as UnexpectedErrorException, from RunFrame if a hook
 * threw during the frame and from Dispose if the line was logged outside one.
 */
using Aquila.Platform.Hosting;
using Xunit.Sdk;

namespace Aquila.Platform.Tests.Hosting;

/// <summary>Test hosts fail on undeclared error lines, and code run inside a step reports its failures.</summary>
public class ErrorWatchTests
{
    private sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("hook failed");
    }

    [Fact]
    public void A_hook_that_throws_fails_the_frame_unless_the_error_is_declared()
    {
        var host = TestHosts.Make(_ => new SceneObject("T").AddComponent<Thrower>());
        host.Start();
        var ex = Assert.Throws<UnexpectedErrorException>(host.RunFrame);
        Assert.Contains("hook failed", ex.Message);
        // From here the same error is declared, so the frames and the disposal pass although the
        // hook still throws.
        host.ExpectError("hook failed");
        host.RunFrames(3);
        host.Dispose();
    }

    [Fact]
    public void An_error_logged_outside_a_frame_fails_the_disposal()
    {
        var host = TestHosts.Make(_ => { });
        host.Start();
        Log.Error("stored progress lost");
        Log.Warning("only a warning");
        var ex = Assert.Throws<UnexpectedErrorException>(host.Dispose);
        // Only the error counts; the warning is not among the entries.
        Assert.Single(ex.Entries);
    }

    [Fact]
    public void Code_inside_a_step_runs_in_the_step_and_its_failures_leave_it()
    {
        using var host = TestHosts.Make(_ => { });
        host.Start();
        bool inStep = false;
        host.RunInFixedStep(() => inStep = GameTime.InFixedStep && GameTime.DeltaTime == 0.02f);
        Assert.True(inStep);

        // The assertion's own exception type must come out unwrapped, and without an error line,
        // so a test sees the real failure.
        var failed = Assert.Throws<EqualException>(() => host.RunInFixedStep(() => Assert.Equal(1, 2)));
        Assert.Contains("Expected: 1", failed.Message);
        Assert.DoesNotContain(host.Engine.LogCapture.Snapshot(), e => e.Level == LogLevel.Error);

        GameTime.TimeScale = 0;
        // The zero scale takes effect with this frame. No step can run after that, so the call
        // must throw instead of silently skipping the code.
        host.RunFrame();
        bool ran = false;
        Assert.Throws<InvalidOperationException>(() => host.RunInFixedStep(() => ran = true));
        Assert.False(ran);
    }
}
