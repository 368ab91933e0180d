using Aquila.Platform.Hosting;
using Aquila.Platform.Input;
using Aquila.Platform.UI;

namespace Aquila.PlayBot;

/// <summary>
/// The hunts' flyer: it flies the physical eagle by the goal's marker alone. It turns until the
/// marker is ahead, keeps its height by the readout while the goal is far, and once the goal is
/// near flies at it by holding the marker at the point of the view its flight path crosses;
/// prey it meets low and slow and strikes when the STRIKE ring shows; when CALL or LOVE shows it
/// holds the button (key E) until the marker moves on.
/// </summary>
public sealed partial class PlayBot
{
    /// <summary>Where the eagle's flight path crosses the view, as a part of the view's height from the top (the camera rides above and behind it).</summary>
    public const float PathOnScreen = 0.55f;
    /// <summary>Cruising height band above the ground while the goal is far, metres.</summary>
    public const int CruiseLow = 22, CruiseHigh = 40;
    /// <summary>Within this the goal is flown at directly rather than cruised to.</summary>
    public const int ApproachMetres = 140;
    /// <summary>Above this air speed (km/h), outside a stoop's last stretch, the flyer brakes.</summary>
    public const int MaxCruiseKmh = 110;

    private int flapLooks, groundLooks, callLooks, callRest, attackRest, circling, extend;
    private bool wasOnTarget, hadAim;
    private Vector2 lastAim;

    /// <summary>How many looks ahead the flyer leads the aim's swing across the view.</summary>
    public const float SwingLead = 1.5f;
    /// <summary>Within this of prey in view the flyer holds DIVE for the strike.</summary>
    public const int DiveMetres = 18;

    /// <summary>The buttons that lead from the main menu to a hunt, the nearest to the hunt first.</summary>
    private static readonly string[] MenuWay = ["Go hunt", "Animal hunts", "PLAY"];

    private void Fly(HudView v)
    {
        var ui = Screen;
        // A full-screen advert over the game: closed as soon as it lets itself be.
        if (CloseAdvert()) return;
        float w = MathF.Max(1f, v.Screen.X), hgt = MathF.Max(1f, v.Screen.Y);
        var centre = v.Screen * 0.5f;
        bool grounded = v.SpeedKmh < 8 && v.HeightMetres <= 1;
        if (!v.Goal)
        {
            Mode = "idle";
            // In the menus: on to the hunt list, and there, with the hunt chosen, off it goes.
            foreach (var step in MenuWay)
                if (ui.TryFindClickable(step, out _, out _)) { Click(step); break; }
            Stick(0f, 0f);
            Hold(Key.Space, false);
            Hold(Key.F, false);
            Hold(Key.LeftShift, false);
            return;
        }
        if (grounded || flapLooks > 0)
        {
            // Off the ground: JUMP held takes off and beats the wings; a little back on the stick
            // climbs away. Still down after a while, it lets go and presses again (a button takes a
            // press, not a key that was already down).
            Mode = "takeoff";
            if (grounded) flapLooks = 8;
            flapLooks--;
            groundLooks = grounded ? groundLooks + 1 : 0;
            // Nothing that brakes or folds the wings is still held from the flight that ended.
            Hold(Key.F, false);
            Hold(Key.LeftShift, false);
            Hold(Key.Space, groundLooks % 6 != 5);
            Stick(Math.Clamp((v.GoalAt.X - centre.X) / (w * 0.3f), -1f, 1f) * 0.3f, 0.4f);
            return;
        }

        // The point to fly at: the strike ring's prey, else a ringed prey right under the marker, else the marker itself.
        var aim = v.GoalAt;
        bool prey = false;
        if (v.Strike) { aim = v.StrikeAt; prey = true; }
        else
        {
            for (int i = 0; i < v.Prey; i++)
                if (MathF.Abs(v.PreyAt[i].X - v.GoalAt.X) < 60f && v.PreyAt[i].Y > v.GoalAt.Y && v.PreyAt[i].Y - v.GoalAt.Y < 90f) { aim = v.PreyAt[i]; prey = true; break; }
        }
        bool onTarget = v.GoalInView;
        int d = v.GoalMetres;
        // A hand that leads its turn: what the aim moved since the last look (it swings towards the
        // middle while the eagle turns at it) is taken off, so the turn eases out before the aim
        // is crossed instead of swinging past it and back.
        var swing = onTarget && hadAim ? aim - lastAim : Vector2.Zero;
        lastAim = aim;
        hadAim = onTarget;
        float turn = Math.Clamp((aim.X - centre.X + SwingLead * swing.X) / (w * 0.18f), -1f, 1f);
        if (!onTarget) turn = aim.X >= centre.X ? 1f : -1f;
        float pitch = 0f;
        int h = v.HeightMetres, kmh = v.SpeedKmh;
        bool flap = kmh < 45;
        // Out of view below (the marker at the foot of the view, its arrow pointing down): the
        // eagle is above it. Down at it, turning only as far as it lies to the side, and no
        // steeper than the speed allows.
        bool below = !onTarget && v.GoalPointing is > 125f and < 235f;
        if (below)
        {
            Mode = "below";
            turn = Math.Clamp((v.GoalPointing - 180f) / -40f, -1f, 1f);
            pitch = h > 6 ? (kmh > 100 ? -0.2f : -0.6f) : 0.3f;
            flap = h <= 4 || kmh < 40;
        }
        else if (!onTarget || d > ApproachMetres)
        {
            Mode = onTarget ? "cruise" : "turn";
            // Turning to a goal out of view, it keeps to the foot of the band: a held turn at speed
            // climbs the speed away, and too high over a goal close by it cannot come down to it
            // before it slips under the view and is flown past.
            int ceiling = !onTarget && d < ApproachMetres + 40 ? CruiseLow + 6 : CruiseHigh;
            if (h < CruiseLow) { pitch = 0.35f; flap = true; }
            else if (h > ceiling) pitch = h > ceiling + 20 ? -0.6f : -0.35f;
            // Round and round close by without the goal coming into view: the turn is wider than
            // the way to it. Straight out for a while (coming down if high), then round again.
            circling = !onTarget && d < 80 ? circling + 1 : 0;
            if (circling > 12) { extend = 8; circling = 0; }
            if (extend > 0)
            {
                extend--;
                Mode = "extend";
                turn = 0f;
                if (h > CruiseLow + 6) pitch = -0.25f;
            }
        }
        else
        {
            Mode = prey ? "stoop" : "approach";
            // Hold the goal where the flight path crosses the view: below it, nose down; above it, up.
            float err = (aim.Y - hgt * PathOnScreen + SwingLead * swing.Y) / hgt;
            pitch = Math.Clamp(-err * 5f, -1f, 1f);
            if (err < -0.04f) flap = true;
            // Keep clear of the ground until the last stretch of a stoop.
            int floor = prey && d < 30 ? 1 : 5;
            if (h < floor) { pitch = MathF.Max(pitch, 0.5f); flap = true; }
            if (prey && d < 35 && kmh > 75) flap = false;
        }
        // Too fast outside a stoop's last stretch: FLARE brakes and the nose comes up; low and
        // fast, it pulls up before the ground (a crash costs hunger).
        bool lastStretch = prey && d < 25;
        bool brake = false;
        if (kmh > MaxCruiseKmh && !lastStretch) { brake = true; pitch = MathF.Max(pitch, -0.2f); flap = false; }
        if (h < 6 && kmh > 90 && !lastStretch) { brake = true; pitch = MathF.Max(pitch, 0.6f); }
        Hold(Key.F, brake);
        // The last metres of a stoop on prey in view: DIVE folds the wings, so the eagle drops onto
        // it and the talons' window stays open however the flight path levels out.
        bool dive = prey && onTarget && d < DiveMetres && h >= 2 && !brake;
        if (dive) flap = false;
        Hold(Key.LeftShift, dive);
        wasOnTarget = onTarget;

        if (attackRest > 0) attackRest--;
        if ((v.Strike || (prey && d < 14) || (below && d < 14 && v.Prey > 0)) && attackRest == 0)
        {
            Press(Key.Digit1);
            attackRest = 3;
        }
        Call(v, d);
        Hold(Key.Space, flap);
        Stick(turn, pitch);
    }

    /// <summary>CALL or LOVE shown: hold it (E) for long enough to fill its bar, then rest before trying again.</summary>
    private void Call(HudView v, int d)
    {
        if (callRest > 0) { callRest--; Hold(Key.E, false); return; }
        if (callLooks > 0)
        {
            callLooks--;
            if (callLooks == 0 || !v.Call) { callLooks = 0; callRest = 8; Hold(Key.E, false); }
            return;
        }
        if (v.Call)
        {
            Mode = "call";
            callLooks = 14;
            Hold(Key.E, true);
        }
    }
}
