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
public sealed class PlayBot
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
        nextLook = engine.Clock.UnscaledTime + hand.NextDouble() * ReactionTime;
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
        if (now < nextLook) return;
        nextLook = now + ReactionTime;
        reader.Read(engine, View);
        looks++;
        Decide(View);
    }

    private void Click(string what)
    {
        IAutomationUi ui = engine.GetSystem<UiSystem>();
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

    /// <summary>
    /// How high the eagle must be above a creature <paramref name="metres"/> away (on the ground, its
    /// middle a metre up) for it to show at <paramref name="down"/> of the view's height from the
    /// top, with the follow camera 10 m behind and 4 m above the eagle looking 1.4 m over it with a
    /// 60° view: the player's sense of "it is far below me".
    /// </summary>
    public static float HeightFromView(float metres, float down)
    {
        const float back = 10f, up = 4f, look = 1.4f;
        float pitch = MathF.Atan((up - look) / back);
        float below = pitch + MathF.Atan((down - 0.5f) * 2f * MathF.Tan(30f * MathF.PI / 180f));
        float t = MathF.Tan(Math.Clamp(below, -1.2f, 1.4f));
        float h = 10f;
        for (int i = 0; i < 6; i++)
        {
            float across = MathF.Sqrt(MathF.Max(1f, metres * metres - (h - 1f) * (h - 1f)));
            h = Math.Clamp((across + back) * t - up + 1f, 0f, 80f);
        }
        return h;
    }

    private void Hunt(HudView v)
    {
        var centre = v.Screen * 0.5f;
        float w = MathF.Max(1f, v.Screen.X), hgt = MathF.Max(1f, v.Screen.Y);
        float h, fwd;
        int metres = v.RingMetres;

        // A hit: where it came from, and an at once change of height (the next shot is aimed where
        // the eagle is now).
        bool hit = v.DamageAny && !wasHit;
        wasHit = v.DamageAny;
        if (hitLooks > 0) hitLooks--;
        if (hit)
        {
            hitLooks = 16;
            hitSide = v.Damage[0] ? 0 : v.Damage[1] ? 1 : v.Damage[3] ? 3 : 2;
            // Round far enough to face it: about a right angle for a side, a half turn for behind.
            turnLooks = hitSide switch { 2 => 0, 3 => 7, _ => 4 };
            stroke = -stroke;
            strokeLeft = Between(1.2f, 2.2f);
        }

        // Hurt, it plays safer: it keeps further off and breaks away sooner, and a hit sends it
        // well away to come back at the fight from out of its reach.
        int careful = v.Health <= 0.25f ? 14 : v.Health <= 0.45f ? 8 : 0;
        if (hit && careful > 0 && breakLooks == 0)
        {
            breakRun = hand.Next(12, 17);
            breakLooks = breakRun + 4;
            side = hitSide == 0 ? 1 : hitSide == 1 ? -1 : side;
        }
        bool counts = v.Ring && v.RingCounts;
        // Something that does not count, close by or there when a hit came: it is in the way or it shoots.
        bool threat = v.Ring && !v.RingCounts && metres >= 0 && (metres < ThreatMetres || (hitLooks > 0 && metres < 32));
        bool inTheWay = v.Ring && !v.RingCounts && MarkerNear(v, v.RingAt, 110f);
        bool engaged = false, below = false;

        if (breakLooks > 0)
        {
            // Away from a target that came too close: first round on the spot (flying on would close
            // on it), then off at full speed; its marker brings the eagle back.
            Mode = "break";
            breakLooks--;
            bool turning = breakLooks >= breakRun;
            h = turning ? side : side * 0.3f;
            fwd = turning ? 0.1f : 1f;
            if (v.Ring) Fire(v, counts);
        }
        else if (counts || threat || inTheWay)
        {
            engaged = true;
            Mode = counts ? "engage" : "clear";
            Fire(v, counts);
            h = Math.Clamp((v.RingAt.X - centre.X) / (w * 0.14f), -1f, 1f);
            if (metres < 0 || metres > FarMetres + careful) fwd = 0.7f;
            else if (metres > NearMetres + careful) fwd = 0.15f;
            else if (!counts || (metres > CloseMetres + careful && !(metres < CrowdMetres && (v.Markers >= 3 || hitLooks > 0)))) fwd = 0f;
            else
            {
                breakRun = hand.Next(5, 9);
                breakLooks = breakRun + 4;
                side = hand.Next(2) == 0 ? -1 : 1;
                fwd = 0.1f;
                h = side;
            }
        }
        else if (v.Markers > 0)
        {
            Mode = "approach";
            // The marker nearest the middle of the view: the one the least turning brings into the ring.
            int best = 0;
            float bestScore = float.MaxValue;
            for (int i = 0; i < v.Markers; i++)
            {
                var m = v.MarkerAt[i];
                float score = MathF.Abs(m.X - centre.X) + 0.3f * MathF.Abs(m.Y - hgt * 0.45f);
                if (score < bestScore) { bestScore = score; best = i; }
            }
            var at = v.MarkerAt[best];
            float dx = (at.X - centre.X) / (w * 0.25f);
            h = Math.Clamp(dx, -1f, 1f);
            float high = at.Y / hgt;
            // Far (high on the screen) and ahead: fly at it; close or to the side: slow and turn.
            fwd = MathF.Abs(dx) > 1.2f ? 0.3f : high < 0.35f ? 1f : high < 0.55f ? 0.6f : 0.3f;
        }
        else if (v.Arrow)
        {
            Mode = "travel";
            var d = v.ArrowAt - centre;
            bool ahead = d.Y < 0f && MathF.Abs(d.X) < w * 0.2f;
            if (d.Y > hgt * 0.12f && MathF.Abs(d.X) < w * 0.3f)
            {
                // Under the view: the eagle is above it. Down; close by, circling wide to bring it ahead.
                below = true;
                if (v.ArrowMetres < 40) { h = side; fwd = 0.6f; }
                else { h = Math.Clamp(d.X / (w * 0.3f), -1f, 1f); fwd = 0.4f; }
            }
            else
            {
                h = ahead ? Math.Clamp(d.X / (w * 0.3f), -1f, 1f) : MathF.Sign(d.X == 0f ? 1f : d.X);
                fwd = ahead ? 1f : 0.35f;
            }
        }
        else
        {
            // Nothing to go by: a slow circle until something shows.
            Mode = "search";
            h = 0.45f * side;
            fwd = 0.6f;
        }

        // Hit from the side or behind: turn that way, so whatever threw it comes into the ring
        // (a flyer that follows the eagle throws from close by, and no target is worth that).
        if (turnLooks > 0 && !threat && !(counts && metres is >= 0 and < 30))
        {
            turnLooks--;
            Mode = "turn";
            h = hitSide switch { 0 => -1f, 1 => 1f, 3 => side, _ => h };
            fwd = 0.35f;
        }

        // A shot coming at the eagle (ringed on screen): out of its line, sideways, unless it is
        // already passing wide of where the eagle is drawn.
        var eagleAt = new Vector2(centre.X, hgt * EagleOnScreen);
        int near = -1;
        float nearest = w * 0.22f;
        for (int i = 0; i < v.Shots; i++)
        {
            float d = Vector2.Distance(v.ShotAt[i], eagleAt);
            if (d < nearest) { nearest = d; near = i; }
        }
        if (near >= 0 && Mode != "break")
        {
            Mode = engaged ? Mode : "dodge";
            float away = v.ShotAt[near].X < eagleAt.X ? 1f : -1f;
            h = Math.Clamp(h * 0.3f + away * 0.8f, -1f, 1f);
            fwd = MathF.Max(fwd, 0.7f);
        }

        // On the way, a little from side to side.
        if (!engaged && Mode != "break")
        {
            if (++weaveLooks >= 3) { weaveLooks = 0; weave = -weave; }
            h = Math.Clamp(h + weave * 0.2f, -1f, 1f);
        }

        // A creature in the ring at a known distance tells how high the eagle is, by how far below
        // the middle of the view it shows: the reckoning from what was held drifts over hills.
        // (A target: they all walk; a creature that does not count may be a flyer.)
        if (counts && metres is >= 12 and <= 70)
        {
            height = 0.3f * height + 0.7f * HeightFromView(metres, v.RingAt.Y / hgt);
        }


        // Height: always climbing or sinking, for strokes of uneven length, between a low and a high mark.
        // A shot in sight is not turned back into: the stroke holds until it has passed, within a
        // wider band.
        bool incoming = v.Shots > 0;
        // A shot just come into sight while sinking low: up at once, the ground would stop the sink.
        if (incoming && !sawShot && stroke < 0 && height < LowHeight + 4f) { stroke = 1; strokeLeft = Between(1.2f, 2.6f); }
        sawShot = incoming;
        strokeLeft -= ReactionTime;
        float floor = LowHeight, ceiling = incoming ? HighHeight + 8f : HighHeight;
        if (strokeLeft <= 0f && !incoming) { stroke = -stroke; strokeLeft = Between(1.2f, 2.6f); }
        if (height >= ceiling && stroke > 0) { stroke = -1; strokeLeft = Between(1.2f, 2.6f); }
        if (height <= floor && stroke < 0) { stroke = 1; strokeLeft = Between(1.2f, 2.6f); }
        // A target under the eagle says it is higher than it reckoned.
        if (below && stroke > 0 && !incoming)
        {
            height = MathF.Max(height, HighHeight);
            stroke = -1;
            strokeLeft = Between(1.2f, 2.6f);
        }
        height = MathF.Max(0f, height + stroke * ClimbRate * ReactionTime);
        Hold(Key.F, stroke > 0);
        Hold(Key.LeftShift, stroke < 0);
        Stick(h, fwd);
    }
}
