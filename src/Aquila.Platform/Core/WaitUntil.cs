/*
 * Runs the predicate afresh at each KeepWaiting read; true ends the wait.
 */
namespace Aquila.Platform;

public sealed class WaitUntil(Func<bool> predicate) : IWaitCondition
{
    public bool KeepWaiting => !predicate();
}
