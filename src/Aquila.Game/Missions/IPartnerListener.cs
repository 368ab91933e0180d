namespace Aquila.Game.Missions;

/// <summary>
/// The operations a partner or young one sends to the eagle by name while it is in reach
/// ("FoundFemale", "SetAttractingFemale", "fulll"); components that have them implement this so
/// the calls made every frame cost no lookup or allocation.
/// </summary>
public interface IPartnerListener
{
    void FoundFemale();
    void SetAttractingFemale(SceneObject f);
    void fulll();
}
