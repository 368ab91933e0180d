/*
 * Receives the events of a Norva show by placement id, off the main loop, so implementations must
 * hand game work over to it.
 */
namespace Aquila.Platform.Ads;

public interface INorvaShowListener
{
    void OnNorvaAdsShowFailure(string placementId, NorvaShowError error, string message);
    void OnNorvaAdsShowStart(string placementId);
    void OnNorvaAdsShowClick(string placementId);
    void OnNorvaAdsShowComplete(string placementId, NorvaShowCompletionState showCompletionState);
}
