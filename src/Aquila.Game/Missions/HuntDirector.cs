using System.Globalization;
using Aquila.Platform.UI;

namespace Aquila.Game.Missions;

/// <summary>The animal hunt's own glue: the catch counter and the panels' retry and next-hunt buttons.</summary>
public class HuntDirector : Behaviour
{
    /// <summary>The hunt selection scene.</summary>
    public const string HuntListScene = "AnimalHunts";

    public UIHandler? ui;
    public PreyInfo? preyInfo;
    public HomeSweetHome? home;
    public TalonGrip? talons;
    public Text? counter;
    public string animal = "";
    public ObjectiveController? objectives;
    /// <summary>Shown while no objective entry is: the way home.</summary>
    public SceneObject? fallback;

    [NonSerialized] private int shownCount = -1, shownMin = -1;

    public override void Update()
    {
        if (objectives != null && fallback != null)
        {
            bool any = objectives.completedText is { ActiveSelf: true };
            foreach (var t in objectives.ObjTextArr) if (t is { ActiveSelf: true }) { any = true; break; }
            if (fallback.ActiveSelf == any) fallback.SetActive(!any);
        }
        if (preyInfo == null || counter == null) return;
        // Rebuilt only when a figure changes, so a steady hunt allocates nothing.
        if (preyInfo.preyCapturedCount == shownCount && preyInfo.MinPreysToCatch == shownMin) return;
        shownCount = preyInfo.preyCapturedCount;
        shownMin = preyInfo.MinPreysToCatch;
        counter.Value = animal + ": " + shownCount.ToString(CultureInfo.InvariantCulture) + " / " + shownMin.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Development helper for scripted hunts: the autopilot flies to the object of that name
    /// (striking it when it is prey the talons can take).
    /// </summary>
    public void FlyTo(string name)
    {
        var to = SceneObject.Find(name);
        var eagle = FindObjectOfType<Flight.FreeFlight>();
        if (to == null || eagle == null) { Log.Warning($"The autopilot finds no '{name}' to fly to.", this); return; }
        var pilot = eagle.GetComponent<HuntAutopilot>() ?? eagle.SceneObject.AddComponent<HuntAutopilot>(a => { a.eagle = eagle; a.talons = talons; });
        pilot.Go(to.Transform, to.GetComponent<CatchableByBird>() != null);
    }

    /// <summary>Development helper for screenshots: the active camera stops following and looks into the nest.</summary>
    public void ViewNest()
    {
        var nest = SceneObject.FindWithTag("EagleDroppingFood");
        var cam = Platform.Rendering.Camera.Main;
        if (nest == null || cam == null) return;
        if (cam.GetComponent<Flight.FlightCamera>() is { } follow) follow.Enabled = false;
        var p = nest.Transform.Position;
        cam.Transform.Position = p + new Vector3(3.5f, 3.2f, -3.5f);
        cam.Transform.LookAt(p);
    }

    /// <summary>Whether the autopilot has reached its last target.</summary>
    public bool Arrived => FindObjectOfType<Flight.FreeFlight>()?.GetComponent<HuntAutopilot>() is { arrived: true };

    /// <summary>The same hunt again.</summary>
    public void Retry()
    {
        ui?.soundController?.ButtonClickPlay();
        GameTime.TimeScale = 1f;
        Log.Info("RetryButtonClick ...");
        SceneManager.LoadScene("GamePlaySceneEagle");
    }

    /// <summary>Back to the hunt list, where the next hunt is chosen.</summary>
    public void NextHunt()
    {
        ui?.soundController?.ButtonClickPlay();
        GameTime.TimeScale = 1f;
        Log.Info("NextButtonClick ...");
        SceneManager.LoadScene(HuntListScene);
    }
}

/// <summary>Runs an operation every frame while its button is held.</summary>
public sealed class WhileHeld : Behaviour
{
    public Button? button;
    public Action? held;

    public override void Update()
    {
        if (button != null && button.IsPressed) held?.Invoke();
    }
}

/// <summary>A companion eagle perches until it follows, then flies (its state machine's "Flying").</summary>
public sealed class CompanionPose : Behaviour
{
    public ObjectFollower? follower;
    [NonSerialized] private int shown = -1;
    private static readonly int FlyingId = Platform.Animation.Animator.StringToHash("Flying");

    public override void Update()
    {
        int now = follower != null && follower.Enabled ? 1 : 0;
        if (now == shown) return;
        shown = now;
        GetComponentInChildren<Platform.Animation.Animator>()?.SetBool(FlyingId, now == 1);
    }
}
