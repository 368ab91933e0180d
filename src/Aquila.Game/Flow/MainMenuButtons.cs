/*
 * Hides the rewarded video dialogue when the scene starts, then lets one pair of buttons show and
 * hide it, while the two play buttons hand different scene names to ZeltApplication.LoadLevel. The
 * dialogue is optional: with none assigned, those handlers and Start do nothing.
 */
namespace Aquila.Game.Flow;

/// <summary>The alternative button set of the main menu.</summary>
public class MainMenuButtons : Behaviour
{
    public SceneObject? RewardedVideoDialogue;

    public override void Start() => RewardedVideoDialogue?.SetActive(false);

    public void PlayButtonOnClick() => ZeltApplication.LoadLevel("TimeManagerDailyReward");
    public void PlayButtonOnClickk() => ZeltApplication.LoadLevel("AdsTestScene");
    public void RewardedVideoButtonOnClick() => RewardedVideoDialogue?.SetActive(true);
    public void NotWatchingRewardedVideoButtonOnClick() => RewardedVideoDialogue?.SetActive(false);
    public void MoreAppsButtonClick() { }
    public void RateUsButtonClick() { }
    public void MoreAppsCBButtonClick() { }
    public void FBButtonClick() { }
    public void TwitterButtonClick() { }
    public void GPlusButtonClick() { }
    public void SettingButtonOnClick() { }
    public void ExitButtonOnClick() { }
}
