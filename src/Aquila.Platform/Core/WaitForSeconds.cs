namespace Aquila.Platform;

/// <summary>Waits the given seconds of scaled time, counted from the frame that started the wait.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
