/*
 * Opens and closes a level's panels on direct calls, with no per-frame work of its own. The pause
 * and objective pairs also set the global time scale, 0 on opening and 1 on closing, while the
 * level-complete and game-over panels leave it alone. Panels, buttons and the score text are
 * optional: a missing one is skipped.
 */
using System.Collections;
using System.Globalization;
using Aquila.Platform.UI;

namespace Aquila.Game.Missions;

/// <summary>A simple panel set: pause, objective, game over and level complete, the up and jump buttons, and a kill's score.</summary>
public class Pause : Behaviour
{
    public Button? upBtn, jumpBtn;
    public SceneObject? objectivePanel, pausePanel, gameCompletePanel, gameOverPanel;
    public Text? givenscore_OnKill_txt;

    private static void Usable(Button? b, bool on)
    {
        if (b == null) return;
        // The image's raycast flag moves together with the button state, so a disabled button's
        // image also stops catching the pointer.
        if (b.GetComponent<Image>() is { } img) img.RaycastTarget = on;
        b.Interactable = on;
    }

    public void UpBTnEnable() => Usable(upBtn, true);
    public void UpBTnDisable() => Usable(upBtn, false);
    public void JumpBTnEnable() => Usable(jumpBtn, true);
    public void JumpBTnDisable() => Usable(jumpBtn, false);

    public void PauseGame() { GameTime.TimeScale = 0f; pausePanel?.SetActive(true); }
    /// <summary>
    /// Sets a fixed 1, not the scale in force before the pause.
    /// </summary>
    public void Resume() { GameTime.TimeScale = 1f; pausePanel?.SetActive(false); }
    public void ObjectiveScreen() { GameTime.TimeScale = 0f; objectivePanel?.SetActive(true); }
    public void ObjectiveScreen_Off() { GameTime.TimeScale = 1f; objectivePanel?.SetActive(false); }
    public void GameCompletePanel() => gameCompletePanel?.SetActive(true);
    public void GameCompletePanel_Off() => gameCompletePanel?.SetActive(false);
    public void GameOverPanel() => gameOverPanel?.SetActive(true);

    public void Restart() => SceneManager.LoadScene(SceneManager.ActiveSceneIndex);
    public void Home() => SceneManager.LoadScene("MainMenu");

    public void OnKillGivenScore_Txt(int score) => StartRoutine(ShowScore(score));

    private IEnumerator ShowScore(int score)
    {
        if (givenscore_OnKill_txt == null) yield break;
        givenscore_OnKill_txt.Value = score.ToString(CultureInfo.InvariantCulture);
        givenscore_OnKill_txt.SceneObject.SetActive(true);
        // The routine yields here, so the caller carries on while the score stays up.
        yield return new WaitForSeconds(2f);
        givenscore_OnKill_txt.SceneObject.SetActive(false);
    }

    public void NextLevel() { }
    public void TotalScoreTxt() { }
}
