/*
 * Runs the predicate afresh at each KeepWaiting read; false ends the wait.
 */
namespace Aquila.Platform;

public sealed class WaitWhile(Func<bool> predicate) : IWaitCondition
{
    public bool KeepWaiting => predicate();
}
