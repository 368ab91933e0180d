namespace Aquila.Game.Ads;

/// <summary>The consent dialog of the first scene: asked once, it gates the advert manager.</summary>
public class UserConsent : Behaviour
{
    /// <summary>The splash logo, hidden while the dialog shows.</summary>
    public SceneObject? Logo;

    /// <summary>The object carrying the advert manager, inactive until the question was answered.</summary>
    public SceneObject? AdsManager;

    public override void OnEnable()
    {
        Logo?.SetActive(false);
    }

    /// <summary>Called once by the first scene: shows the dialog on a first run, else carries on at once.</summary>
    public void EnableGameObject()
    {
        if (SettingsStore.GetInt("IsFirstTime", 0) == 0)
        {
            SceneObject.SetActive(true);
            return;
        }
        Proceed();
    }

    public void AcceptButtonOnClick() => Answer("0");

    public void DenyButtonOnClick() => Answer("1");

    private void Answer(string gdpr)
    {
        SettingsStore.SetInt("IsFirstTime", 1);
        SettingsStore.SetString("GDPR", gdpr);
        SettingsStore.Save();
        Proceed();
    }

    private void Proceed()
    {
        AdsManager?.SetActive(true);
        SceneManager.LoadScene(1);
    }

    public void PrivacyPolicyButtonOnClick()
    {
        App.OpenUrl(BuildLinks.PrivacyPolicyLink);
    }
}
