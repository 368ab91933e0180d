using Aquila.Game.Flow;
using Aquila.Platform.Audio;

namespace Aquila.Game.Scenes;

/// <summary>A weather loop heard while its effect is on, when sound effects are on.</summary>
public sealed class WeatherSound : Behaviour
{
    [NonSerialized] private AudioSource? source;

    public override void OnEnable()
    {
        source ??= GetComponent<AudioSource>();
        if (source != null && Constant.IsSoundOn()) source.Play();
    }

    public override void OnDisable() => source?.Stop();
}
