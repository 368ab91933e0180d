using Aquila.Platform.Hosting;
using Aquila.Platform.Input;
using Aquila.Platform.UI;

namespace Aquila.Platform.Tests.UI;

/// <summary>A headless host with one scene built by the test, and pointer helpers in window pixels.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(Action build, int width = 1280, int height = 720)
    {
        var list = new BuildList().Add("Test", _ => build());
        Host = TestHosts.Create(new EngineOptions { BuildList = list, InMemorySettings = true, LogToFile = false });
        Host.Engine.Services.SetResolution(width, height, false);
        Host.Start();
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }
    public InputSystem Input => Host.Engine.GetSystem<InputSystem>();
    public UiSystem Ui => Host.Engine.GetSystem<UiSystem>();

    /// <summary>Puts the finger down at a point for one frame.</summary>
    public void Down(Vector2 p) { Input.OverridePointer(p, true); Host.RunFrame(); }
    public void Move(Vector2 p) { Input.OverridePointer(p, true); Host.RunFrame(); }
    public void Up(Vector2 p) { Input.OverridePointer(p, false); Host.RunFrame(); Input.OverridePointer(null, false); }

    public void Tap(Vector2 p) { Down(p); Up(p); }

    public void Dispose() => Host.Dispose();
}
