using System.Globalization;
using Aquila.Game.Journal;
using Aquila.Platform.Input;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;

namespace Aquila.Game.Photo;

/// <summary>
/// The photo mode of a flight (free flight, hunts, story and family): the Photo action (P, the
/// pad's right stick press) stops time, hides the game's interface and its radar and hands the
/// view to a free camera round the eagle (see <see cref="PhotoOrbit"/>), with roll, field of view,
/// exposure and a look (warm, cold, black and white) laid over the picture by the renderer. The
/// PhotoShot action (F9, the pad's left stick press) or the Shot button writes a PNG at the
/// window's size into the data folder's "photos" folder and says where. Photo or Back leaves and
/// puts back the time scale, the cameras, the interface and the grade exactly as they were.
/// It opens only while the game runs (no panel has stopped time).
/// </summary>
public sealed class PhotoMode : Behaviour
{
    public const string PhotosFolder = "photos";
    public const float OrbitSpeed = 90f, MoveSpeed = 8f, RollSpeed = 30f, ZoomSpeed = 30f, ExposureSpeed = 1f;

    public Canvas? Ui;
    public Text? Status;
    public Text? Message;
    public Camera? PhotoCamera;
    /// <summary>The land under the camera (the water is a floor as well).</summary>
    public Heightfield? Ground;

    private PhotoOrbit orbit;
    private Transform? eagle;
    private float savedTimeScale;
    private readonly List<Component> hidden = new(16);
    private int shotWaiting = -1;
    private int leftOnFrame = -1;
    private PhotoOrbit shown;
    private PictureLook shownLook;
    private float shownExposure = float.NaN;
    private Func<Vector3, float>? floor;

    private float FloorAt(Vector3 p) => MathF.Max(Ground?.SampleHeight(p.X, p.Z) ?? float.MinValue, Content.WorldTerrain.WaterLevel);

    /// <summary>The photo mode of the scene, if it has one.</summary>
    public static PhotoMode? Current { get; private set; }

    public bool IsOn { get; private set; }

    internal static void ResetStatics() => Current = null;
    internal static void ReleaseScene() => Current = SceneLife.Alive(Current);

    /// <summary>True while the photo mode has the keys: when on, and in the frame it was left (so Back does not also pause).</summary>
    public static bool HasKeys => Current is { } p && (p.IsOn || p.leftOnFrame == GameTime.FrameCount);

    public PhotoOrbit Orbit => orbit;

    private static PictureGrade Grade => Engine.Current.GetSystem<RenderSystem>().Grade;
    private static ScreenCapture Capture => Engine.Current.GetSystem<ScreenCapture>();

    public override void Awake()
    {
        Current = this;
        floor = FloorAt;
    }

    public override void OnDestroy()
    {
        if (IsOn) Leave();
        if (Current == this) Current = null;
    }

    public override void Update()
    {
        if (!IsOn)
        {
            // An input bound to Back as well (the bindings page marks it) pauses instead.
            if (Controls.GetButtonDown("Photo") && !Controls.GetButtonDown("Back")) Enter();
            return;
        }
        if (shotWaiting >= 0)
        {
            if (Capture.Finished == shotWaiting) return;
            ShotFinished();
        }
        if (Controls.GetButtonDown("Photo") || Controls.GetButtonDown("Back")) { Leave(); return; }
        if (Controls.GetButtonDown("PhotoShot")) { Shot(); return; }
        Steer(GameTime.UnscaledDeltaTime);
        if (Input.GetKeyDown(Key.V)) NextLook();
        ShowStatus();
    }

    public override void LateUpdate()
    {
        if (!IsOn || PhotoCamera is null || eagle is null) return;
        var (pos, rot) = orbit.Pose(eagle.Position, floor ??= FloorAt);
        PhotoCamera.Transform.SetPositionAndRotation(pos, rot);
        PhotoCamera.FieldOfView = orbit.FieldOfView;
    }

    /// <summary>Whether the photo mode may open now: an eagle to look at, time running, no pop-up and nothing holding time.</summary>
    public bool CanEnter(out string why)
    {
        why = "";
        if (IsOn) { why = "already on"; return false; }
        if (GameTime.TimeScale <= 0f) { why = "time is stopped (a panel is open)"; return false; }
        if (Engine.Current.TimeHolds.Any) { why = "time is held"; return false; }
        if (Flow.PopupCloser.Top() is not null) { why = "a pop-up is open"; return false; }
        if (SceneObject.FindWithTag("Player") is null) { why = "there is no eagle"; return false; }
        return true;
    }

    public void Enter()
    {
        if (!CanEnter(out string why))
        {
            Log.Info("Photo mode not opened: " + why + ".");
            return;
        }
        eagle = SceneObject.FindWithTag("Player")!.Transform;
        var view = Camera.Main;
        orbit = view is null
            ? new PhotoOrbit { Distance = 6f, Pitch = 10f, FieldOfView = 60f }
            : PhotoOrbit.From(eagle.Position, view.Transform.Position, view.Transform.Rotation, view.FieldOfView);
        savedTimeScale = GameTime.TimeScale;
        GameTime.TimeScale = 0f;
        hidden.Clear();
        // The game's interface, its radar pictures and every camera step aside for the photo camera.
        foreach (var c in FindObjectsOfType<Canvas>()) Hide(c);
        foreach (var o in FindObjectsOfType<RenderTextureOverlay>()) Hide(o);
        foreach (var c in FindObjectsOfType<Camera>()) if (c != PhotoCamera) Hide(c);
        if (PhotoCamera is not null)
        {
            PhotoCamera.SceneObject.SetActive(true);
            LateUpdate();
        }
        Ui?.SceneObject.SetActive(true);
        Capture.GameTakesShots = true;
        IsOn = true;
        if (Message != null) Message.Value = "";
        shownExposure = float.NaN;
        ShowStatus();
        Log.Info("Photo mode on.");
    }

    private void Hide(Component c)
    {
        if (c == null || !c.Enabled || !c.SceneObject.ActiveInHierarchy) return;
        if (Ui != null && c == Ui) return;
        c.Enabled = false;
        hidden.Add(c);
    }

    public void Leave()
    {
        if (!IsOn) return;
        IsOn = false;
        leftOnFrame = GameTime.FrameCount;
        shotWaiting = -1;
        Ui?.SceneObject.SetActive(false);
        PhotoCamera?.SceneObject.SetActive(false);
        foreach (var c in hidden) if (c != null && !c.IsDestroyed) c.Enabled = true;
        hidden.Clear();
        Grade.Reset();
        if (Engine.CurrentOrNull is { } e) e.GetSystem<ScreenCapture>().GameTakesShots = false;
        GameTime.TimeScale = savedTimeScale;
        Log.Info("Photo mode off.");
    }

    private void Steer(float dt)
    {
        float h = Controls.GetAxis("Horizontal"), v = Controls.GetAxis("Vertical");
        orbit.Yaw += h * OrbitSpeed * dt;
        orbit.Pitch += v * OrbitSpeed * dt;
        float near = (Input.GetKey(Key.Equal) ? 1 : 0) - (Input.GetKey(Key.Minus) ? 1 : 0);
        orbit.Distance -= near * MoveSpeed * dt;
        var move = Vector3.Zero;
        move.X = (Input.GetKey(Key.L) ? 1 : 0) - (Input.GetKey(Key.J) ? 1 : 0);
        move.Z = (Input.GetKey(Key.I) ? 1 : 0) - (Input.GetKey(Key.K) ? 1 : 0);
        move.Y = (Input.GetKey(Key.PageUp) ? 1 : 0) - (Input.GetKey(Key.PageDown) ? 1 : 0);
        if (move != Vector3.Zero) orbit.Move(move * MoveSpeed * dt);
        orbit.Roll += ((Input.GetKey(Key.X) ? 1 : 0) - (Input.GetKey(Key.Z) ? 1 : 0)) * RollSpeed * dt;
        orbit.FieldOfView += ((Input.GetKey(Key.RightBracket) ? 1 : 0) - (Input.GetKey(Key.LeftBracket) ? 1 : 0)) * ZoomSpeed * dt;
        float ev = (Input.GetKey(Key.Period) ? 1 : 0) - (Input.GetKey(Key.Comma) ? 1 : 0);
        if (ev != 0) Grade.Exposure += ev * ExposureSpeed * dt;
        orbit.Clamp();
    }

    // Buttons of the photo panel.
    public void NextLook() => Grade.Look = (PictureLook)(((int)Grade.Look + 1) % 4);
    public void SetLook(PictureLook look) => Grade.Look = look;
    public void Exposure(float stops) => Grade.Exposure += stops;
    public void Zoom(float degrees) { orbit.FieldOfView += degrees; orbit.Clamp(); }
    public void RollBy(float degrees) { orbit.Roll += degrees; orbit.Clamp(); }
    public void Closer(float metres) { orbit.Distance -= metres; orbit.Clamp(); }
    public void OrbitBy(float yaw, float pitch) { orbit.Yaw += yaw; orbit.Pitch += pitch; orbit.Clamp(); }
    public void MoveFocus(Vector3 local) => orbit.Move(local);

    /// <summary>Takes the photo: the next frame drawn, without the photo panel, into the photos folder.</summary>
    public void Shot()
    {
        if (!IsOn || shotWaiting >= 0) return;
        string? data = Engine.Current.DataFolder;
        if (data is null)
        {
            if (Message != null) Message.Value = "Photos cannot be saved: there is no data folder.";
            return;
        }
        string path = Path.Combine(data, PhotosFolder, "photo-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
        if (!Capture.Request(path)) return;
        shotWaiting = Capture.Finished;
        // The panel steps aside for the frame the picture is taken of.
        Ui?.SceneObject.SetActive(false);
    }

    private void ShotFinished()
    {
        shotWaiting = -1;
        Ui?.SceneObject.SetActive(true);
        var c = Capture;
        if (c.LastError is null)
        {
            EagleJournal.Count(JournalFigure.Photos);
            if (Message != null) Message.Value = "Photo saved: " + c.LastPath;
            Log.Info("Photo saved: " + c.LastPath);
        }
        else
        {
            if (Message != null) Message.Value = "Photo not saved: " + c.LastError;
            Log.Warning("Photo not saved: " + c.LastError);
        }
    }

    private static string LookName(PictureLook l) => l switch
    {
        PictureLook.Warm => "Warm",
        PictureLook.Cold => "Cold",
        PictureLook.BlackAndWhite => "Black and white",
        _ => "Natural",
    };

    // The status line changes only when a value does, so a still photo mode writes no text.
    private void ShowStatus()
    {
        if (Status == null) return;
        var g = Grade;
        if (shownLook == g.Look && shownExposure == g.Exposure && shown.FieldOfView == orbit.FieldOfView && shown.Roll == orbit.Roll) return;
        shown = orbit;
        shownLook = g.Look;
        shownExposure = g.Exposure;
        Status.Value = string.Create(CultureInfo.InvariantCulture,
            $"Look: {LookName(g.Look)}    Exposure: {g.Exposure:+0.0;-0.0;0.0}    Field of view: {orbit.FieldOfView:0}°    Roll: {orbit.Roll:0}°");
    }
}
