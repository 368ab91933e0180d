/*
 * Runs the hunt picker on three shared GameConstants values: levelNo is the chosen hunt, LockFrom
 * the first closed one, and unlockLevelNo the highest hunt GoHunt accepts. Start fills them from
 * the stored progress and draws the highlights and locks, so it has to run before the other
 * methods. A picture press changes levelNo, Update then swaps the go-hunt button and the marker to
 * match, and GoHunt stores the choice and loads the hunting scene.
 */
using System.Globalization;
using Aquila.Platform.Audio;

namespace Aquila.Game.Flow;

/// <summary>
/// The animal-hunt selection screen: ten pictures (child 0 the highlight, child 1 the lock), the
/// go-hunt button shown for open hunts, the "not available" marker otherwise, and back.
/// </summary>
public class SelectionUI : Behaviour
{
    /// <summary>
    /// The index is the hunt number. The press methods below pass the same names and numbers as
    /// literals, so a rename or reorder has to be made in both places.
    /// </summary>
    public static readonly string[] ImageNames =
        ["ZebraImage", "SheepImage", "RabbitImage", "PigImage", "StageImage", "ElephantImage", "HippoImage", "BearImage", "BoarImage", "RhinoImage"];

    public SceneObject?[] ImagesArr = new SceneObject?[HuntProgress.HuntCount];
    public SceneObject? gohuntbutton, wrong, loading;
    public AudioClip? ButtonAudioClip;
    public AudioSource? ButtonAudioSource;

    public override void Start()
    {
        // Sound values first: a missing, mistyped or out-of-range store opens the zebra hunt only.
        if (SettingsStore.GetInt("CompletedLevels") == 0) SettingsStore.SetInt("CompletedLevels", 1);
        int open = HuntProgress.OpenHunts();
        GameConstants.levelNo = HuntProgress.SelectedHunt();
        GameConstants.LockFrom = open;
        GameConstants.Locked = SettingsStore.GetInt("LockedOpen");
        GameConstants.unlockLevelNo = HuntProgress.UnlockLevelNo(open);
        loading?.SetActive(false);
        wrong?.SetActive(false);
        if (ButtonAudioClip != null) ButtonAudioSource = GameConstants.CreateAudioSource(ButtonAudioClip, SceneObject);
        for (int j = 0; j < ImagesArr.Length; j++)
        {
            Log.Info(GameConstants.LockFrom.ToString(CultureInfo.InvariantCulture) + "the value#####33");
            // With LockFrom at 3, pictures 0 to 2 lose their lock and those from 3 on show it.
            Lock(j, j >= GameConstants.LockFrom);
            Highlight(j, j == GameConstants.levelNo);
        }
    }

    public override void Update()
    {
        // Polling levelNo here means a picture press need not touch these two objects. SetActive
        // is called only when the state differs: with LockFrom at 3, hunt 2 shows the button and
        // hunt 3 the marker.
        bool open = GameConstants.levelNo < GameConstants.LockFrom;
        if (wrong != null && wrong.ActiveSelf == open) wrong.SetActive(!open);
        if (gohuntbutton != null && gohuntbutton.ActiveSelf != open) gohuntbutton.SetActive(open);
    }

    /// <summary>
    /// Gives null for a number outside the array, an empty slot or a picture with too few children,
    /// so Highlight and Lock simply do nothing there.
    /// </summary>
    private SceneObject? Child(int picture, int child)
    {
        var p = picture >= 0 && picture < ImagesArr.Length ? ImagesArr[picture] : null;
        return p != null && p.Transform.ChildCount > child ? p.Transform.GetChild(child).SceneObject : null;
    }

    private void Highlight(int picture, bool on) => Child(picture, 0)?.SetActive(on);
    private void Lock(int picture, bool on) => Child(picture, 1)?.SetActive(on);

    public void ZebraButtonPress() => ResetImageAndLevel(0, "ZebraImage");
    public void SheepButtonPress() => ResetImageAndLevel(1, "SheepImage");
    public void RabbitButtonPress() => ResetImageAndLevel(2, "RabbitImage");
    public void PigButtonPress() => ResetImageAndLevel(3, "PigImage");
    public void StageButtonPress() => ResetImageAndLevel(4, "StageImage");
    public void ElephantButtonPress() => ResetImageAndLevel(5, "ElephantImage");
    public void HippoButtonPress() => ResetImageAndLevel(6, "HippoImage");
    public void BearButtonPress() => ResetImageAndLevel(7, "BearImage");
    public void BoarButtonPress() => ResetImageAndLevel(8, "BoarImage");
    public void RhinoButtonPress() => ResetImageAndLevel(9, "RhinoImage");

    /// <summary>
    /// A closed hunt can be chosen too; its lock stays on and Update shows the marker. The choice
    /// lives only in GameConstants until GoHunt stores it.
    /// </summary>
    public void ResetImageAndLevel(int levelNo, string imageName)
    {
        if (levelNo < 0 || levelNo >= ImagesArr.Length) return;
        for (int j = 0; j < ImagesArr.Length; j++) Highlight(j, j == levelNo);
        PlayButton(0.2f);
        GameConstants.levelNo = levelNo;
        for (int j = 0; j < ImagesArr.Length; j++)
        {
            var picture = ImagesArr[j];
            if (picture == null) continue;
            picture.SetActive(true);
            // The lock follows the stored progress, so a chosen hunt that is still closed keeps it.
            if (picture.Name == imageName) Lock(j, j >= GameConstants.LockFrom || GameConstants.unlockLevelNo < j);
        }
    }

    public void GoHunt()
    {
        if (GameConstants.levelNo > GameConstants.unlockLevelNo)
        {
            wrong?.SetActive(true);
            return;
        }
        wrong?.SetActive(false);
        PlayButton(1f);
        loading?.SetActive(true);
        // Stored before the load, so the choice is already in place when the next scene starts.
        SettingsStore.SetInt("SelectedLevel", GameConstants.levelNo);
        SceneManager.LoadScene("GamePlaySceneEagle");
    }

    public void Back()
    {
        PlayButton(1f);
        SceneManager.LoadScene("MainMenu");
    }

    /// <summary>
    /// Silent when Start had no clip to build the source from; the sound switch is read at each
    /// press.
    /// </summary>
    private void PlayButton(float volume)
    {
        if (ButtonAudioSource == null) return;
        ButtonAudioSource.Volume = volume;
        if (Constant.IsSoundOn()) ButtonAudioSource.Play();
    }
}
