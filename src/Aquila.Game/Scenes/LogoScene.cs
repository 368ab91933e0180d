/*
 * Builds the opening scene: the logo, a hidden consent pop-up and a switched-off advert manager.
 * UserConsent holds the logo and the manager, and the three pop-up buttons call it. SplashSequence
 * holds UserConsent in turn, so the objects are made in that order: manager, logo, consent,
 * splash.
 */
using Aquila.Game.Ads;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>Build index 0: the logo, the consent question and the (inactive) advert manager.</summary>
public static class LogoScene
{
    public const string Name = "Logo";

    public static void Build(SceneBuildContext ctx)
    {
        SkyCamera();
        var ads = new SceneObject("AdsManager");
        ads.AddComponent<AdsController>();
        // Left inactive here; UserConsent gets the reference below.
        ads.SetActive(false);

        var canvas = Canvas();
        UiBuilder.Stretch(canvas, "Backdrop").SceneObject.AddComponent<Image>(i => i.Color = UiColor.FromHex("#1E2A38", 0.55f));
        var logo = Logo(canvas, MC, new Vector2(0, 40));
        Label(logo, "Tagline", "Rule the sky", BC, new Vector2(0, -44), new Vector2(400, 36), 24, colour: UiTheme.MutedText);

        // Starts closed, unlike a panel that greets the player at once, so the logo is seen alone
        // first.
        var (root, panel) = Popup(canvas, "ConsentPanel", new Vector2(760, 460), "Your privacy", active: false);
        Label(panel, "ConsentText",
            "Aquila is free to play and shows adverts. With your consent our advert partners may use data from this device to show adverts that suit you. " +
            "If you refuse, you still see adverts, but they are not personalised. You can change your answer by resetting the game.",
            TC, new Vector2(0, -100), new Vector2(680, 180), 20, TextAnchor.UpperCenter, colour: UiTheme.MutedText);
        // Sits on the pop-up's root, which is inactive at this point; the buttons below bind
        // straight to its methods.
        var consent = root.AddComponent<UserConsent>(c => { c.Logo = logo.SceneObject; c.AdsManager = ads; });
        Button(panel, "Accept", "Accept", UiTheme.Green, BR, new Vector2(-40, 40), new Vector2(300, 72), consent.AcceptButtonOnClick, IconKind.Check);
        Button(panel, "Deny", "No, thanks", UiColor.FromHex("#4A5B6E"), BL, new Vector2(40, 40), new Vector2(300, 72), consent.DenyButtonOnClick);
        Button(panel, "PrivacyPolicy", "Privacy policy", UiTheme.Sky, BC, new Vector2(0, 130), new Vector2(300, 64), consent.PrivacyPolicyButtonOnClick);
        // The tween of a pop-up panel plays when it opens.
        root.AddComponent<PlayTweenOnEnable>();

        // Sounds and the landscape are made in the background while the logo and consent show.
        Warmup.Begin();
        var splash = new SceneObject("Splash");
        splash.AddComponent<StartupLog>();
        // Gets the consent component and a delay of 1.5, and lives on its own active object
        // because the pop-up's root is still switched off.
        splash.AddComponent<SplashSequence>(s => { s.Consent = consent; s.Delay = 1.5f; });
    }
}
