using Aquila.Platform.Hosting;
using Aquila.Platform.Input;
using Aquila.Platform.UI;

namespace Aquila.PlayBot;

/// <summary>How the bot plays.</summary>
public enum Policy
{
    /// <summary>Flies to the marked targets and shoots them from out of the hostiles' reach, always moving up or down, and uses every attack it has.</summary>
    Hunter,
    /// <summary>Closes the objective and then only presses FIRE, never moving.</summary>
    StandAndFire,
    /// <summary>Flies an animal hunt by its goal marker: to the prey, the partner or fledgling, and the nest.</summary>
    HuntFlyer,
}

/// <summary>
/// A player at the keyboard. Every <see cref="ReactionTime"/> seconds of game time it looks at the
/// screen (<see cref="HudReader"/>) and decides what to hold until its next look: the stick's two
/// axes, UP and DOWN, and presses of the fire keys and of on-screen buttons. It goes through the
/// input system as the keyboard and the mouse do and never touches the game's objects.
/// </summary>
/// <remarks>
/// The hunter plays as a careful player learns to: hostiles throw slow shots at where the eagle is,
/// from some 25 m, so it shoots its targets from further off (the ring says how far), hovering
/// and climbing or sinking all the while so a shot thrown at it arrives where it no longer is. It
/// breaks away from a target that comes too close and turns to whatever hits it, to shoot that
/// too. Its own hand is not a machine's: how long it climbs or sinks, and which way it breaks
/// away, vary from one look to the next (drawn from the seed it is given).
/// </remarks>
public sealed partial class PlayBot
{
    public const float ReactionTime = 0.25f;

    /// <summary>Beyond this a target is closed on; within it the eagle hovers and shoots.</summary>
    public const int FarMetres = 50;
    /// <summary>Within this the eagle holds still (but for its height) and lets a charging hostile come.</summary>
    public const int NearMetres = 40;
    /// <summary>A target this close is broken away from: its shots would land before they could be dodged.</summary>
    public const int CloseMetres = 13;
    /// <summary>Targets this close in a crowd (three marked, or a hit just taken) are broken away from too: several throw at once.</summary>
    public const int CrowdMetres = 26;
    /// <summary>A creature that does not count is shot when this close (it is in the way, or it is what shoots).</summary>
    public const int ThreatMetres = 16;

    /// <summary>How high the eagle keeps (metres above the ground it started on, as the bot reckons from what it held).</summary>
    public const float LowHeight = 7f, HighHeight = 21f;
    /// <summary>Where the eagle is drawn, as a part of the view's height from the top (the camera looks just over it).</summary>
    public const float EagleOnScreen = 0.62f;
    /// <summary>The height buttons' climb and sink, metres per second.</summary>
    public const float ClimbRate = 6f;

    private readonly Engine engine;
    private readonly InputSystem input;
    private readonly HudReader reader = new();
    private readonly Random hand;
    public HudView View { get; } = new();
    public Policy Policy { get; }

    /// <summary>What the bot is doing (for a development trace): "engage", "clear", "approach", "travel", "search", "break", "turn".</summary>
    public string Mode { get; private set; } = "";

    /// <summary>How many times the bot has looked at the screen.</summary>
    public int Looks => looks;

    /// <summary>How high the bot reckons the eagle is, in metres (for a development trace).</summary>
    public float Reckoned => height;

    private double nextLook;
    private int looks;
    private bool autoOn;
    private bool wasHit, sawShot;
    private int hitLooks, turnLooks, breakLooks, breakRun;
    private int hitSide = -1;
    private int side = 1;
    private int stroke = 1;
    private float strokeLeft = 1.5f;
    private float height;
    private int weave = 1, weaveLooks;
    private int pressRelease;
    private Vector2? pressAt;

    public PlayBot(Engine engine, Policy policy, int seed = 1)
    {
        this.engine = engine;
        input = engine.GetSystem<InputSystem>();
        Policy = policy;
        hand = new Random(seed);
        side = hand.Next(2) == 0 ? -1 : 1;
        weave = -side;
        // A person's first look falls anywhere in their reaction time.
        firstLook = hand.NextDouble() * ReactionTime;
        nextLook = engine.Clock.UnscaledTime + firstLook;
    }

    private readonly double firstLook;

    /// <summary>
    /// A new scene on screen: the looks start again from it, as at the bot's start. Scenes load on
    /// worker threads, so how long the way to one took hangs on the machine; looks timed from the
    /// scene's first frame play it the same however long that was.
    /// </summary>
    public void LookAfresh()
    {
        nextLook = engine.Clock.UnscaledTime + firstLook;
        lastNow = double.NaN;
        stillFrames = 0;
    }

    /// <summary>Call once per frame, before it runs.</summary>
    public void Tick()
    {
        // A click is a press seen by one frame and a release by the next.
        if (pressAt is { } p)
        {
            if (pressRelease == 0) { input.OverridePointer(p, false); pressRelease = 1; }
            else { input.OverridePointer(null, false); pressAt = null; }
        }
        double now = engine.Clock.UnscaledTime;
        // A full-screen advert holds the game's clock still: the player still looks, every few
        // frames, and closes it once it offers its button.
        if (now == lastNow)
        {
            if (++stillFrames >= StillFramesPerLook) { stillFrames = 0; CloseAdvert(); }
            return;
        }
        lastNow = now;
        stillFrames = 0;
        if (now < nextLook) return;
        // Looks keep their cadence in game time: the next one is a reaction time after when this
        // one was due, not after the frame that happened to reach it (that would stretch every
        // look by part of a frame, by more the slower the frames, and with it every hold counted
        // in looks).
        nextLook += ReactionTime;
        if (nextLook <= now) nextLook = now + ReactionTime;
        reader.Read(engine, View);
        looks++;
        Decide(View);
    }

    /// <summary>Frames with the clock held still between two looks (about a reaction time at 30 frames a second).</summary>
    public const int StillFramesPerLook = 8;

    private double lastNow = double.NaN;
    private int stillFrames;

    /// <summary>A full-screen advert's close (or skip) button, pressed when it is there; true when it was.</summary>
    private bool CloseAdvert()
    {
        var ui = Screen;
        foreach (var b in AdvertButtons)
            if (ui.TryFindClickable(b, out _, out _)) { Mode = "advert"; Click(b); return true; }
        return false;
    }

    private static readonly string[] AdvertButtons = ["Close", "Skip"];

    /// <summary>What is on screen to press, as automation sees it (a window's advert overlay first, then the UI).</summary>
    private IAutomationUi Screen => AutomationUi.Of(engine) ?? engine.GetSystem<UiSystem>();

    private void Click(string what)
    {
        var ui = Screen;
        if (pressAt is null && ui.TryFindClickable(what, out var at, out _))
        {
            input.OverridePointer(at, true);
            pressAt = at;
            pressRelease = 0;
        }
    }

    private void Press(Key k) => input.HoldKey(k, 1);

    private void Hold(Key k, bool on)
    {
        if (on) input.HoldKey(k, -1);
        else input.ReleaseKey(k);
    }

    private void Stick(float horizontal, float vertical)
    {
        if (horizontal == 0f) input.ClearAxisOverride("Horizontal"); else input.OverrideAxis("Horizontal", horizontal, -1);
        if (vertical == 0f) input.ClearAxisOverride("Vertical"); else input.OverrideAxis("Vertical", vertical, -1);
    }

    /// <summary>Lets go of every key, the stick and the mouse.</summary>
    public void Release()
    {
        Stick(0f, 0f);
        Hold(Key.F, false);
        Hold(Key.LeftShift, false);
    }

    private void Decide(HudView v)
    {
        if (v.Complete || v.GameOver)
        {
            Release();
            return;
        }
        if (v.Objective)
        {
            Release();
            Click("Hunt!");
            return;
        }
        if (Policy == Policy.HuntFlyer)
        {
            Fly(v);
            return;
        }
        if (Policy == Policy.StandAndFire)
        {
            Press(Key.Digit1);
            return;
        }
        Hunt(v);
    }

    private static bool MarkerNear(HudView v, Vector2 at, float pixels)
    {
        for (int i = 0; i < v.Markers; i++)
            if (MathF.Abs(v.MarkerAt[i].X - at.X) < pixels && MathF.Abs(v.MarkerAt[i].Y - at.Y) < pixels * 1.6f) return true;
        return false;
    }

    private float Between(float a, float b) => a + (float)hand.NextDouble() * (b - a);

    /// <summary>Fires what the eagle has at the creature in the ring.</summary>
    private void Fire(HudView v, bool counts)
    {
        Press(Key.Digit1);
        if (v.Thunder && counts) Press(Key.Digit4);
        else if (v.Freeze && looks % 2 == 0) Press(Key.Digit2);
        // The fire circle burns round the eagle: only for something right beside it.
        if (v.Circle && v.RingMetres is >= 0 and < 7) Press(Key.Digit3);
        if (v.Auto && !autoOn) { Click("AUTO"); autoOn = true; }
    }
}
