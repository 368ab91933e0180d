/*
 * Receives the outcome of Norva's initialisation, called on the network thread.
 */
namespace Aquila.Platform.Ads;

public interface INorvaInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(NorvaInitializationError error, string message);
}
