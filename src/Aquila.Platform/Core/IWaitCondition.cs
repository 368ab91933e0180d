namespace Aquila.Platform;

/// <summary>Something a routine can wait on; it is polled once per frame in the routine phase.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}
