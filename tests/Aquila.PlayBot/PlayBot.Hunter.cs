namespace Aquila.PlayBot;

/// <summary>The hunter's play, look by look: what it steers for, how it answers hits and shots, and its height.</summary>
public sealed partial class PlayBot
{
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

    /// <summary>What one look decided for the stick, and what the height keeping needs to know of it.</summary>
    private struct Course
    {
        public float Turn, Ahead;
        public bool Engaged, Below;
    }

    private void Hunt(HudView v)
    {
        bool hit = NoteHit(v);
        // Hurt, it plays safer: it keeps further off and breaks away sooner, and a hit sends it
        // well away to come back at the fight from out of its reach.
        int careful = v.Health <= 0.25f ? 14 : v.Health <= 0.45f ? 8 : 0;
        if (hit && careful > 0 && breakLooks == 0)
        {
            breakRun = hand.Next(12, 17);
            breakLooks = breakRun + 4;
            side = hitSide == 0 ? 1 : hitSide == 1 ? -1 : side;
        }
        var c = Steer(v, careful, out bool counts, out bool threat);
        TurnToHit(v, counts, threat, ref c);
        DodgeShots(v, ref c);
        // On the way, a little from side to side.
        if (!c.Engaged && Mode != "break")
        {
            if (++weaveLooks >= 3) { weaveLooks = 0; weave = -weave; }
            c.Turn = Math.Clamp(c.Turn + weave * 0.2f, -1f, 1f);
        }
        KeepHeight(v, counts, c.Below);
        Stick(c.Turn, c.Ahead);
    }

    /// <summary>A hit just shown: where it came from, and an at once change of height (the next shot is aimed where the eagle is now).</summary>
    private bool NoteHit(HudView v)
    {
        bool hit = v.DamageAny && !wasHit;
        wasHit = v.DamageAny;
        if (hitLooks > 0) hitLooks--;
        if (!hit) return false;
        hitLooks = 16;
        hitSide = v.Damage[0] ? 0 : v.Damage[1] ? 1 : v.Damage[3] ? 3 : 2;
        // Round far enough to face it: about a right angle for a side, a half turn for behind.
        turnLooks = hitSide switch { 2 => 0, 3 => 7, _ => 4 };
        stroke = -stroke;
        strokeLeft = Between(1.2f, 2.2f);
        return true;
    }

    /// <summary>Where to go: away from what came too close, at what the ring holds, to a marker, by the arrow, or round until something shows.</summary>
    private Course Steer(HudView v, int careful, out bool counts, out bool threat)
    {
        var centre = v.Screen * 0.5f;
        float w = MathF.Max(1f, v.Screen.X), hgt = MathF.Max(1f, v.Screen.Y);
        int metres = v.RingMetres;
        var c = new Course();
        counts = v.Ring && v.RingCounts;
        // Something that does not count, close by or there when a hit came: it is in the way or it shoots.
        threat = v.Ring && !v.RingCounts && metres >= 0 && (metres < ThreatMetres || (hitLooks > 0 && metres < 32));
        bool inTheWay = v.Ring && !v.RingCounts && MarkerNear(v, v.RingAt, 110f);

        if (breakLooks > 0)
        {
            // Away from a target that came too close: first round on the spot (flying on would close
            // on it), then off at full speed; its marker brings the eagle back.
            Mode = "break";
            breakLooks--;
            bool turning = breakLooks >= breakRun;
            c.Turn = turning ? side : side * 0.3f;
            c.Ahead = turning ? 0.1f : 1f;
            if (v.Ring) Fire(v, counts);
        }
        else if (counts || threat || inTheWay)
        {
            c.Engaged = true;
            Mode = counts ? "engage" : "clear";
            Fire(v, counts);
            c.Turn = Math.Clamp((v.RingAt.X - centre.X) / (w * 0.14f), -1f, 1f);
            if (metres < 0 || metres > FarMetres + careful) c.Ahead = 0.7f;
            else if (metres > NearMetres + careful) c.Ahead = 0.15f;
            else if (!counts || (metres > CloseMetres + careful && !(metres < CrowdMetres && (v.Markers >= 3 || hitLooks > 0)))) c.Ahead = 0f;
            else
            {
                breakRun = hand.Next(5, 9);
                breakLooks = breakRun + 4;
                side = hand.Next(2) == 0 ? -1 : 1;
                c.Ahead = 0.1f;
                c.Turn = side;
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
            c.Turn = Math.Clamp(dx, -1f, 1f);
            float high = at.Y / hgt;
            // Far (high on the screen) and ahead: fly at it; close or to the side: slow and turn.
            c.Ahead = MathF.Abs(dx) > 1.2f ? 0.3f : high < 0.35f ? 1f : high < 0.55f ? 0.6f : 0.3f;
        }
        else if (v.Arrow)
        {
            Mode = "travel";
            var d = v.ArrowAt - centre;
            bool ahead = d.Y < 0f && MathF.Abs(d.X) < w * 0.2f;
            if (d.Y > hgt * 0.12f && MathF.Abs(d.X) < w * 0.3f)
            {
                // Under the view: the eagle is above it. Down; close by, circling wide to bring it ahead.
                c.Below = true;
                if (v.ArrowMetres < 40) { c.Turn = side; c.Ahead = 0.6f; }
                else { c.Turn = Math.Clamp(d.X / (w * 0.3f), -1f, 1f); c.Ahead = 0.4f; }
            }
            else
            {
                c.Turn = ahead ? Math.Clamp(d.X / (w * 0.3f), -1f, 1f) : MathF.Sign(d.X == 0f ? 1f : d.X);
                c.Ahead = ahead ? 1f : 0.35f;
            }
        }
        else
        {
            // Nothing to go by: a slow circle until something shows.
            Mode = "search";
            c.Turn = 0.45f * side;
            c.Ahead = 0.6f;
        }
        return c;
    }

    /// <summary>
    /// Hit from the side or behind: turn that way, so whatever threw it comes into the ring (a flyer
    /// that follows the eagle throws from close by, and no target is worth that).
    /// </summary>
    private void TurnToHit(HudView v, bool counts, bool threat, ref Course c)
    {
        if (turnLooks <= 0 || threat || (counts && v.RingMetres is >= 0 and < 30)) return;
        turnLooks--;
        Mode = "turn";
        c.Turn = hitSide switch { 0 => -1f, 1 => 1f, 3 => side, _ => c.Turn };
        c.Ahead = 0.35f;
    }

    /// <summary>A shot coming at the eagle (ringed on screen): out of its line, sideways, unless it is already passing wide of where the eagle is drawn.</summary>
    private void DodgeShots(HudView v, ref Course c)
    {
        float w = MathF.Max(1f, v.Screen.X);
        var eagleAt = new Vector2(v.Screen.X * 0.5f, v.Screen.Y * EagleOnScreen);
        int near = -1;
        float nearest = w * 0.22f;
        for (int i = 0; i < v.Shots; i++)
        {
            float d = Vector2.Distance(v.ShotAt[i], eagleAt);
            if (d < nearest) { nearest = d; near = i; }
        }
        if (near < 0 || Mode == "break") return;
        if (!c.Engaged) Mode = "dodge";
        float away = v.ShotAt[near].X < eagleAt.X ? 1f : -1f;
        c.Turn = Math.Clamp(c.Turn * 0.3f + away * 0.8f, -1f, 1f);
        c.Ahead = MathF.Max(c.Ahead, 0.7f);
    }

    /// <summary>
    /// Height: always climbing or sinking, for strokes of uneven length, between a low and a high
    /// mark. A shot in sight is not turned back into: the stroke holds until it has passed, within a
    /// wider band.
    /// </summary>
    private void KeepHeight(HudView v, bool counts, bool below)
    {
        // A creature in the ring at a known distance tells how high the eagle is, by how far below
        // the middle of the view it shows: the reckoning from what was held drifts over hills.
        // (A target: they all walk; a creature that does not count may be a flyer.)
        if (counts && v.RingMetres is >= 12 and <= 70)
            height = 0.3f * height + 0.7f * HeightFromView(v.RingMetres, v.RingAt.Y / MathF.Max(1f, v.Screen.Y));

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
        Hold(Aquila.Platform.Input.Key.F, stroke > 0);
        Hold(Aquila.Platform.Input.Key.LeftShift, stroke < 0);
    }
}
