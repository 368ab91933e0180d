using System.Globalization;
using Aquila.Platform.Animation;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Missions;

/// <summary>
/// The family opening cutscene's set: switched on and started on family step 1, hidden on every
/// other step. The level play manager's hand-over to the player puts the set away (<see cref="PutAway"/>):
/// hidden, its cutscene player disabled and destroyed, its group destroyed. A cutscene whose player
/// is lost before that (stopped, destroyed) asks for the hand-over at once, so the player is never
/// left without the eagle and its controls.
/// </summary>
public class CutSceneManager : Behaviour
{
    /// <summary>The whole cutscene set.</summary>
    public SceneObject? destroCutScens;
    /// <summary>Cutscene groups; entry 0 is switched on for step 1 and destroyed at the hand-over.</summary>
    public SceneObject?[] cutSceneEnable = [];
    /// <summary>Objects carrying the cutscene player; entry 0 plays on step 1.</summary>
    public SceneObject?[] cutScenePlay = [];
    /// <summary>The creatures as seen in the cutscene and as they stand afterwards; swapped when they turn back.</summary>
    public SceneObject? disableDino_lvl_1, enableDinoOnEnemy;
    /// <summary>The eagle as shown in the cutscene.</summary>
    public SceneObject? enablePlayer;
    /// <summary>The player's own camera, idle while the cutscene camera shows the scene.</summary>
    public Camera? playerCamera;

    [NonSerialized] private bool running;
    [NonSerialized] private ANIMOBJ? animObj;

    private static int Step => SettingsStore.GetInt("prevLevel_In_Family");

    /// <summary>Whether the cutscene is on and the player still waits for control.</summary>
    public bool IsRunning => running;

    public override void Awake()
    {
        if (Step == 1)
        {
            if (cutSceneEnable.Length > 0) cutSceneEnable[0]?.SetActive(true);
        }
        else destroCutScens?.SetActive(false);
    }

    public override void Start()
    {
        Log.Info(SettingsStore.GetInt("TotalLevelsUnlockInFamilyMood").ToString(CultureInfo.InvariantCulture));
        animObj = FindObjectOfType<ANIMOBJ>();
        if (Step != 1) return;
        var player = Player;
        if (player == null)
        {
            Log.Warning("The opening cutscene has no player; control goes to the eagle at once.", this);
            HandOverNow();
            return;
        }
        player.ActivateCutscene();
        running = player.IsPlaying;
        if (running && playerCamera != null) playerCamera.Enabled = false;
        else if (!running) HandOverNow();
    }

    // The level play manager may not have found this set yet (its start can come later), so the set is put away here too.
    private void HandOverNow()
    {
        animObj?.ForSkipBtn();
        PutAway();
    }

    private CutscenePlayer? Player => cutScenePlay.Length > 0 && cutScenePlay[0] is { IsDestroyed: false } o ? o.GetComponent<CutscenePlayer>() : null;

    public override void LateUpdate()
    {
        if (!running) return;
        // The cutscene player stopped or went away without handing over: hand over now.
        var player = Player;
        if (player == null || !player.IsActiveAndEnabled || (!player.IsPlaying && !IsCutsceneEnd(player)))
        {
            Log.Warning("The opening cutscene stopped before it handed over; control goes to the eagle.", this);
            HandOverNow();
        }
    }

    // A cutscene that played to its end keeps the last shot until the objective hands over.
    private static bool IsCutsceneEnd(CutscenePlayer p) => p.Time >= p.Duration;

    /// <summary>The cutscene's part of the hand-over: the set hidden, its player and group gone, the player's camera back. Safe to repeat.</summary>
    public void PutAway()
    {
        running = false;
        destroCutScens?.SetActive(false);
        if (Player is { } player)
        {
            player.Enabled = false;
            Destroy(player);
        }
        if (cutSceneEnable.Length > 0 && cutSceneEnable[0] is { IsDestroyed: false } group) Destroy(group);
        if (playerCamera != null) playerCamera.Enabled = true;
    }
}
