using Aquila.Platform;

namespace Aquila.Desktop;

/// <summary>Connects the engine's audio to the sound device (placeholder until the audio backend lands).</summary>
public static class RaylibAudio
{
    /// <summary>Opens the device (or falls back to the null backend with one warning) and attaches it to the engine.</summary>
    public static void Attach(Engine engine, bool mute) { }

    /// <summary>Call once per frame after the engine frame.</summary>
    public static void Update(Engine engine) { }

    public static void Shutdown() { }
}
