using Aquila.Platform.Hosting;
using Aquila.Platform.Input;
using Aquila.Platform.UI;

namespace Aquila.PlayBot;

/// <summary>How the bot plays.</summary>
public enum Policy
{
    /// <summary>Flies to the marked targets, keeps moving (weaving and changing height) while it shoots, uses every attack it has.</summary>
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
public sealed class PlayBot
{
    public const float ReactionTime = 0.25f;

    private readonly Engine engine;
    private readonly InputSystem input;
    private readonly HudReader reader = new();
    public HudView View { get; } = new();
    public Policy Policy { get; }

    private double nextLook;
    private int looks;
    private bool autoOn;
    private int weave = 1;
    private int weaveLooks;
    private int dodgeLooks;
    private int dodgeSide;
    private int searchLooks;
    private int bobLooks;
    private int hitLooks;
    private int orbitLooks;
    private int side = 1;
    private int pressRelease;
    private Vector2? pressAt;

    public PlayBot(Engine engine, Policy policy, int seed = 1)
    {
        this.engine = engine;
        input = engine.GetSystem<InputSystem>();
        Policy = policy;
        weave = seed % 2 == 0 ? -1 : 1;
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

    private void Hunt(HudView v)
    {
        var centre = v.Screen * 0.5f;
        float w = MathF.Max(1f, v.Screen.X), hgt = MathF.Max(1f, v.Screen.Y);
        float h = 0f, fwd = 0f;
        bool shooting = false, sinking = false;

        // Something else in the ring: shoot it when under fire (it may be what shoots) or when it
        // stands in front of a marked target (it keeps the ring from the target).
        if (v.Ring && !v.RingCounts && (hitLooks > 0 || MarkerNear(v, v.RingAt, 110f))) Press(Key.Digit1);
        if (v.Ring && v.RingCounts)
        {
            shooting = true;
            Press(Key.Digit1);
            if (v.Thunder) Press(Key.Digit4);
            else if (v.Freeze && looks % 2 == 0) Press(Key.Digit2);
            if (v.Circle && v.RingAt.Y > hgt * 0.55f) Press(Key.Digit3);
            if (v.Auto && !autoOn) { Click("AUTO"); autoOn = true; }
            // Keep it in the ring: turn towards it, hold the distance by how low on the screen it is.
            // Keep flying through while shooting: a moving eagle is hard to hit, and a target passed
            // under is turned back to by its marker.
            // Circle it: hold it a little to one side of the middle while flying on, so the eagle
            // goes round the target, across the line of its shots, with the target in the ring.
            if (++orbitLooks >= 24) { orbitLooks = 0; side = -side; }
            // How low on the screen it stands tells how close it is: too close, hold it further out
            // to the side (the circle widens); far, nearer the middle (the circle closes in).
            float low = v.RingAt.Y / hgt;
            float offset = low > 0.62f ? 0.3f : low < 0.45f ? 0.05f : 0.16f;
            float wanted = centre.X + side * w * offset;
            h = Math.Clamp((v.RingAt.X - wanted) / (w * 0.12f), -1f, 1f);
            fwd = 0.55f;
            searchLooks = 0;
        }

        else if (v.Markers > 0)
        {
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
            fwd = MathF.Abs(dx) > 1.2f ? 0.25f : high < 0.3f ? 1f : high < 0.5f ? 0.6f : 0.2f;
            if (v.Ring && v.RingNotTarget && MathF.Abs(dx) < 0.3f) h = weave * 0.5f;
            searchLooks = 0;
        }
        else if (v.Arrow)
        {
            var d = v.ArrowAt - centre;
            bool ahead = d.Y < 0f && MathF.Abs(d.X) < w * 0.2f;
            if (d.Y > hgt * 0.12f && MathF.Abs(d.X) < w * 0.3f && v.ArrowMetres < 40)
            {
                // Close and under the view: it is below, so drop and back off to bring it into sight.
                sinking = true;
                h = Math.Clamp(d.X / (w * 0.3f), -1f, 1f) * 0.5f;
                fwd = -0.4f;
            }
            else
            {
                h = ahead ? Math.Clamp(d.X / (w * 0.3f), -1f, 1f) : MathF.Sign(d.X == 0f ? 1f : d.X);
                fwd = ahead ? 1f : 0.25f;
            }
            searchLooks = 0;
        }
        else
        {
            // Nothing to go by: a slow circle until something shows.
            searchLooks++;
            h = 0.45f;
            fwd = 0.6f;
        }

        // Keep moving while anything may shoot: weave a little from side to side.
        if (++weaveLooks >= 3) { weaveLooks = 0; weave = -weave; }
        if (!shooting) h = Math.Clamp(h + weave * 0.2f, -1f, 1f);

        if (hitLooks > 0) hitLooks--;
        // A hit: break away from where it came from for a second, climbing.
        if (v.DamageAny)
        {
            hitLooks = 12;
            dodgeLooks = 6;
            dodgeSide = v.Damage[0] ? 1 : v.Damage[1] ? -1 : -weave;
        }
        if (dodgeLooks > 0)
        {
            // Out of there at full speed, turning away from the side the hit came from.
            dodgeLooks--;
            h = Math.Clamp(h * 0.3f + dodgeSide * 0.7f, -1f, 1f);
            fwd = 1f;
        }

        // Height: climb a little at the start, then always on the move up or down, four looks
        // each way, so the height swings round the same level.
        bool up, down;
        if (looks < 4) { up = true; down = false; }
        else if (sinking) { up = false; down = true; }
        else
        {
            // A little more down than up: the ground ends a descent, so the swing does not climb away.
            bobLooks = (bobLooks + 1) % 9;
            up = bobLooks < 4;
            down = !up;
        }
        Hold(Key.F, up);
        Hold(Key.LeftShift, down);
        Stick(h, fwd);
    }
}
