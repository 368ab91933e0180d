/*
 * Handles the main menu's clicks: play loads "SelectionScene", two buttons open web pages, and
 * help shows or hides a dialogue. Start has to run first, since it finds the SoundController that
 * Click plays through and can build the separate source that the help buttons use. Both are
 * optional, and without them the buttons still act, only silently.
 */
using Aquila.Platform.Audio;

namespace Aquila.Game.Flow;

/// <summary>The main menu's play, store links and help.</summary>
public class MainMenuUI : Behaviour
{
    public AudioClip? ButtonAudioClip;
    public AudioSource? ButtonAudioSource;
    public SceneObject? helpDiaglog;
    public SoundController? soundController;

    public override void Start()
    {
        soundController = FindObjectOfType<SoundController>();
        if (soundController != null) soundController.MenuMusicPlay();
        // Without a clip the field keeps what it was given, possibly null, which is why the help
        // handlers play it through a null check.
        if (ButtonAudioClip != null) ButtonAudioSource = GameConstants.CreateAudioSource(ButtonAudioClip, SceneObject);
    }

    private void Click()
    {
        if (soundController != null) soundController.ButtonClickPlay();
    }

    public void StartGame()
    {
        Click();
        ZeltApplication.LoadLevel("SelectionScene");
        if (SettingsStore.GetInt("Rai") != 2)
        {
            Log.Info("rai 2222");
            SettingsStore.SetInt("Rain", 5);
            SettingsStore.SetInt("Snow", 5);
        }
    }

    public void MoreApp()
    {
        Click();
        Log.Info("MoreApp ......click");
        App.OpenUrl(BuildLinks.DeveloperPageLink);
    }

    public void LikeGame()
    {
        Click();
        Log.Info("MoreApp ......click");
        App.OpenUrl(BuildLinks.AppPage);
    }

    /// <summary>The help sound plays whatever the sound switch says.</summary>
    public void Help()
    {
        ButtonAudioSource?.Play();
        Log.Info("HelpButton ......click");
        helpDiaglog?.SetActive(true);
    }

    public void HelpExitButton()
    {
        ButtonAudioSource?.Play();
        helpDiaglog?.SetActive(false);
    }
}
