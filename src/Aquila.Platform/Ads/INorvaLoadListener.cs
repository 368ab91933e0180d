/*
 * Receives the outcome of a Norva load, identified by placement id.
 */
namespace Aquila.Platform.Ads;

public interface INorvaLoadListener
{
    void OnNorvaAdsAdLoaded(string placementId);
    void OnNorvaAdsFailedToLoad(string placementId, NorvaLoadError error, string message);
}
