using Aquila.Platform.Audio;

namespace Aquila.Game.Content.Audio;

/// <summary>Silent clips until the synthesised library lands.</summary>
public static class GameAudio
{
    public static AudioClip Get(string name) => AudioClip.Create(name, new float[441], 1, 44100);
}
