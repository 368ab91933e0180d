/*
 * Lays out the daily reward screen and wires its ring, claim button and texts into one DailyReward
 * component. Build creates that component partway through, then hands it the remaining controls as
 * they are made.
 */
using Aquila.Game.Flow;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>The daily-reward screen with its time service.</summary>
public static class DailyRewardScene
{
    public const string Name = "TimeManagerDailyReward";

    public static void Build(SceneBuildContext ctx)
    {
        HideMediumRectangle();
        WorldBackdrop(radius: 50, height: 20, degreesPerSecond: 2);
        new SceneObject("TimeManager").AddComponent<TimeManager>();
        var canvas = Canvas();
        var panel = Panel(canvas, "DailyRewardPanel", MC, Vector2.Zero, new Vector2(620, 560));
        Title(panel, "Daily reward", 560);
        var ring = UiBuilder.Image(panel, "Progress", UiBuilder.RingSprite, UiTheme.Amber, TC, new Vector2(0, -100), new Vector2(220, 220));
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 1f;
        // Centred in the ring: both hang from their top edge, so the ring spans 100 to 320 below
        // the panel's top and the star 160 to 260, each with its middle at 210.
        UiBuilder.Image(panel, "StarIcon", UiBuilder.Icon(IconKind.Star), UiTheme.Amber, TC, new Vector2(0, -160), new Vector2(100, 100)).RaycastTarget = false;
        // Added before the button because the click listener needs its method. Only the ring,
        // hours and reward are set here; the button and texts are assigned further down, so code
        // running as it is added can't count on them.
        var reward = panel.SceneObject.AddComponent<DailyReward>(d => { d._progress = ring; d.hours = 24; d.RewardToEarn = 250; });
        var claim = UiBuilder.Button(panel, "ClaimReward", "CLAIM REWARD", UiTheme.Amber, BC, new Vector2(0, 90), new Vector2(500, 84));
        claim.OnClick.AddListener(reward.rewardClicked);
        reward.timerButton = claim;
        // Relies on the button having a child named "Label" that holds the text; if that name
        // changes, Find has nothing to return and the build fails here.
        reward.timeLabel = claim.Transform.Find("Label")!.SceneObject.GetComponent<Text>();
        reward.countdownText = Label(panel, "Countdown", "", BC, new Vector2(0, 36), new Vector2(560, 36), 22, colour: UiTheme.MutedText);
        var balance = Panel(canvas, "Balance", TR, new Vector2(-30, -30), new Vector2(200, 64));
        UiBuilder.Image(balance, "BalanceStar", UiBuilder.Icon(IconKind.Star), UiTheme.Amber, ML, new Vector2(12, 0), new Vector2(40, 40)).RaycastTarget = false;
        reward.balanceText = Label(balance, "BalanceText", "0", MR, new Vector2(-16, 0), new Vector2(130, 44), 28, TextAnchor.MiddleRight, bold: true);
        var home = IconButton(canvas, "Home", IconKind.Home, UiTheme.Sky, TL, new Vector2(30, -30), () => SceneManager.LoadScene("MainMenu"));
        canvas.SceneObject.AddComponent<MenuBackKey>(k => k.backButton = home);
    }
}
