namespace Aquila.Game.Ads;

/// <summary>A dialog offering a rewarded video: shows and hides its own scene object.</summary>
public class RewardedVideoDialogueController : Behaviour
{
    public void RewardedVideoDialogueButtonOnClick() => SceneObject.SetActive(true);
    public void NO_RewardedVideoButtonOnClick() => SceneObject.SetActive(false);
}
