/*
 * Turns interface events into actions on the eagle, the sounds and the panels. Start looks up the
 * sound controller and the damage image; a missing reference is skipped, not an error. Hunt
 * endings run in delayed steps: Gamecomplete leads through GamecompleteDone to ShowComplete, and
 * GameOver to GameOverDone. Pausing and both endings stop time by setting the shared
 * GameTime.TimeScale to 0, and the Home, Resume, Retry and Next buttons set it back to 1.
 */
using System.Collections;
using System.Globalization;
using Aquila.Game.Flight;
using Aquila.Game.Flow;
using Aquila.Platform.UI;

namespace Aquila.Game.Missions;

/// <summary>
/// The animal hunts' in-game controls: binds eat, jump and attack to the eagle's ground
/// controller, switches the scene's cameras, fades the damage overlay, and runs the pause,
/// game-over and level-complete panels.
/// </summary>
public class UIHandler : Behaviour
{
    public ThirdPersonController? player;
    public bool EatButtonPressed;
    public SceneObject? EatButton;
    public SceneObject? damage;
    public SceneObject[] mainCamera = [];
    public SceneObject? PausedController, GameoverController, GamecompleteController;
    public SoundController? soundController;
    /// <summary>
    /// Index in mainCamera of the camera SwitchCamera last chose.
    /// </summary>
    public int tmp;

    [NonSerialized] private Image? damageImage;

    public override void Start()
    {
        // Replaces any controller assigned beforehand, even with null when the scene has none.
        soundController = FindObjectOfType<SoundController>();
        soundController?.InGamePlay();
        HidePanels();
        damageImage = damage?.GetComponent<Image>();
    }

    public override void Update()
    {
        // Fades by 0.02 a call, not by elapsed time: full alpha takes about 50 updates to reach 0.
        // The tint is forced to white each time.
        if (damageImage == null) return;
        var c = damageImage.Color;
        damageImage.Color = new UiColor(1f, 1f, 1f, MathF.Max(0f, c.A - 0.02f));
    }

    private void HidePanels()
    {
        PausedController?.SetActive(false);
        GameoverController?.SetActive(false);
        GamecompleteController?.SetActive(false);
    }

    public void DoDamage()
    {
        soundController?.EagleHitSound();
        Invoke(nameof(returnAnimation), 2f);
    }

    /// <summary>
    /// Does nothing when it runs, but DoDamage schedules it by name 2 s after a hit.
    /// </summary>
    public void returnAnimation() { }

    public void EatButtonPress()
    {
        // The flag blocks a second repeating call while one press is active;
        // EatButtonPressedUI(false) opens the way for the next.
        if (EatButtonPressed) return;
        EatButtonPressed = true;
        EatButton?.SetActive(true);
        InvokeRepeating(nameof(EatingBarFilling), 0.1f, 0.02f);
    }

    public void EatingBarFilling() { }

    /// <summary>
    /// Sets only the flag; the bar and its repeating call are started by EatButtonPress.
    /// </summary>
    public void EatButtonPressedUI(bool value)
    {
        EatButtonPressed = value;
        Log.Info("Button Pressing ..." + (value ? "True" : "False"));
    }

    public void JumpButtonClick()
    {
        if (player != null) player.isJumping = true;
        soundController?.ButtonClickPlay();
        Log.Info("Jump button ...");
    }

    public void AttackButtonClick()
    {
        player?.LionAttackStart();
        Log.Info("Attack button ...");
    }

    public void EatButtonClick()
    {
        player?.LionEatStart();
        soundController?.ButtonClickPlay();
        Log.Info("Eat button ...");
    }

    public void PauseButtonClick()
    {
        soundController?.ButtonClickPlay();
        // With time at 0, PhotoMode.CanEnter also refuses, so photo mode cannot open over this
        // panel.
        GameTime.TimeScale = 0f;
        PausedController?.SetActive(true);
    }

    /// <summary>
    /// These 3 s come before the 4 s in ShowComplete, so the panel opens about 7 s after this call.
    /// </summary>
    public void Gamecomplete() => Invoke(nameof(GamecompleteDone), 3f);

    /// <summary>
    /// The hunt is over: 4 s later the complete panel opens and time stops. A hunt keeps its own
    /// progress (the nest stores it); the story's progress ("TotalLevelsUnlock", "PrevLevel") is
    /// the story levels' alone, so a hunt never raises it.
    /// </summary>
    public void GamecompleteDone() => StartRoutine(ShowComplete());

    private IEnumerator ShowComplete()
    {
        yield return new WaitForSeconds(4f);
        // Counted after the wait, as the panel opens, not at the moment Gamecomplete is called.
        Journal.EagleJournal.Count(Journal.JournalFigure.Hunts);
        GamecompleteController?.SetActive(true);
        soundController?.GameComplete();
        GameTime.TimeScale = 0f;
    }

    public void GameOver()
    {
        Log.Info("Game Over ");
        Invoke(nameof(GameOverDone), 5f);
        // Written as the call is scheduled, 5 s before GameOverDone itself runs.
        Log.Info("GameOverDone ...");
        soundController?.GameOverSound();
    }

    public void GameOverDone()
    {
        GameTime.TimeScale = 0f;
        GameoverController?.SetActive(true);
        soundController?.GameOverSound();
    }

    public void HomeButtonClick()
    {
        soundController?.ButtonClickPlay();
        GameTime.TimeScale = 1f;
        SceneManager.LoadScene("MainMenu");
        HidePanels();
    }

    public void ResumeButtonClick()
    {
        soundController?.ButtonClickPlay();
        // Sets normal speed outright; no earlier time scale is remembered.
        GameTime.TimeScale = 1f;
        HidePanels();
        Log.Info("ResumeButtonClick ...");
    }

    public void RetryButtonClick()
    {
        soundController?.ButtonClickPlay();
        GameTime.TimeScale = 1f;
        SceneManager.LoadScene("GamePlay");
        HidePanels();
        Log.Info("RetryButtonClick ...");
    }

    public void NextButtonClick()
    {
        soundController?.ButtonClickPlay();
        GameTime.TimeScale = 1f;
        SceneManager.LoadScene("MainMenu");
        HidePanels();
        Log.Info("NextButtonClick ...");
    }

    public void SwitchCamera(int click)
    {
        soundController?.ButtonClickPlay();
        // Steps on by click and returns to 0 once the sum reaches 3: from 1, a click of 1 gives 2,
        // and the next gives 3, so 0.
        tmp = tmp + click < 3 ? tmp + click : 0;
        for (int i = 0; i < mainCamera.Length; i++) mainCamera[i]?.SetActive(i == tmp);
        Log.Info(tmp.ToString(CultureInfo.InvariantCulture));
    }
}
