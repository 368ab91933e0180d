using System.Globalization;
using Aquila.Game.Content;
using Aquila.Game.Creatures;
using Aquila.Game.Flow;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;

namespace Aquila.Game.Scenes;

/// <summary>
/// What the fighting shows: a hit on a creature floats its damage up from the creature and plays
/// a thud; a kill floats a larger number, bursts in gold and plays its own sound; a hit on the
/// eagle flashes the screen's edge on the side the shot came from (as the camera looks) and plays
/// the eagle's cry. Numbers, bursts and texts are made once and reused, so a fight allocates nothing.
/// </summary>
public sealed class CombatHud : CombatFeedback
{
    public Canvas? canvas;
    /// <summary>The four edge flashes: left, right, top, bottom.</summary>
    public Image[] edges = new Image[4];
    /// <summary>Floating hit numbers, used round-robin.</summary>
    public Text[] numbers = [];
    /// <summary>The kill burst, copied a few times at start.</summary>
    public SceneObject? killBurst;
    public Transform? eagle;

    public const float EdgeFlashTime = 0.8f;
    public const float NumberTime = 0.9f;
    public const float BurstTime = 2f;
    public static readonly UiColor HitColour = UiColor.White;
    public static readonly UiColor KillColour = UiColor.FromHex("#F2A93B");
    public static readonly UiColor FlashColour = UiColor.FromHex("#E0473F");

    [NonSerialized] private readonly float[] edgeAlpha = new float[4];
    [NonSerialized] private Vector3[] numberAt = [];
    [NonSerialized] private float[] numberAge = [];
    [NonSerialized] private int nextNumber;
    [NonSerialized] private SceneObject[] bursts = [];
    [NonSerialized] private ParticleEffect[][] burstEffects = [];
    [NonSerialized] private float[] burstAge = [];
    [NonSerialized] private int nextBurst;
    [NonSerialized] private SoundController? sound;

    // Texts only, made once for the whole run.
    [ProcessWide] private static string[]? damageTexts;

    /// <summary>The side the last hit on the eagle came from (0 left, 1 right, 2 ahead, 3 behind), or -1.</summary>
    public int LastHitSide { get; private set; } = -1;

    public override void Start()
    {
        sound = FindObjectOfType<SoundController>();
        damageTexts ??= BuildDamageTexts();
        numberAt = new Vector3[numbers.Length];
        numberAge = new float[numbers.Length];
        for (int i = 0; i < numbers.Length; i++) numberAge[i] = NumberTime;
        if (killBurst != null)
        {
            bursts = new SceneObject[3];
            burstAge = new float[bursts.Length];
            burstEffects = new ParticleEffect[bursts.Length][];
            for (int i = 0; i < bursts.Length; i++)
            {
                bursts[i] = Instantiate(killBurst);
                burstEffects[i] = bursts[i].GetComponentsInChildren<ParticleEffect>(true);
                bursts[i].SetActive(false);
                burstAge[i] = BurstTime;
            }
        }
        foreach (var e in edges) e?.SceneObject.SetActive(false);
        foreach (var t in numbers) t?.SceneObject.SetActive(false);
    }

    public override void CreatureHit(EnemyHealth creature, int damage, bool killed)
    {
        if (numbers.Length > 0)
        {
            int i = nextNumber;
            nextNumber = (nextNumber + 1) % numbers.Length;
            var t = numbers[i];
            var top = creature.healthImg != null ? creature.healthImg.Transform.Position : creature.Transform.Position + new Vector3(0, 2f, 0);
            // Side by side when several hits land at once.
            numberAt[i] = top + new Vector3(((i % 3) - 1) * 0.5f, 0.2f, 0f);
            numberAge[i] = 0f;
            t.Value = damageTexts![Math.Clamp(damage, 0, damageTexts.Length - 1)];
            t.Color = killed ? KillColour : HitColour;
            t.FontSize = killed ? 40 : 30;
        }
        if (killed)
        {
            if (bursts.Length > 0)
            {
                int b = nextBurst;
                nextBurst = (nextBurst + 1) % bursts.Length;
                var o = bursts[b];
                o.Transform.Position = creature.Transform.Position + new Vector3(0, 1f, 0);
                o.SetActive(true);
                foreach (var p in burstEffects[b]) { p.Clear(); p.Play(); }
                burstAge[b] = 0f;
            }
            sound?.EnemyDeath();
        }
        else sound?.EnemyDemage();
    }

    public override void EagleHit(Vector3 from)
    {
        sound?.EagleHitSound();
        var cam = Platform.Rendering.Camera.Main;
        if (cam == null || eagle == null) return;
        var local = Vector3.Transform(from - eagle.Position, Quaternion.Inverse(cam.Transform.Rotation));
        var flat = new Vector2(local.X, local.Z);
        if (flat.LengthSquared() < 1e-6f) flat = new Vector2(0f, 1f);
        flat = Vector2.Normalize(flat);
        // The edges light by how much of the shot's direction lies their way; the strongest fully.
        float l = MathF.Max(0f, -flat.X), r = MathF.Max(0f, flat.X), f = MathF.Max(0f, flat.Y), b = MathF.Max(0f, -flat.Y);
        float max = MathF.Max(MathF.Max(l, r), MathF.Max(f, b));
        LastHitSide = max == l ? 0 : max == r ? 1 : max == f ? 2 : 3;
        Flash(0, l / max);
        Flash(1, r / max);
        Flash(2, f / max);
        Flash(3, b / max);
    }

    private void Flash(int edge, float strength)
    {
        if (strength < 0.35f) return;
        edgeAlpha[edge] = MathF.Max(edgeAlpha[edge], strength);
    }

    public override void Update()
    {
        float dt = GameTime.DeltaTime;
        for (int i = 0; i < edges.Length; i++)
        {
            var e = edges[i];
            if (e == null) continue;
            bool on = edgeAlpha[i] > 0.01f;
            if (e.SceneObject.ActiveSelf != on) e.SceneObject.SetActive(on);
            if (!on) continue;
            e.Color = FlashColour with { A = MathF.Min(1f, edgeAlpha[i]) * 0.85f };
            edgeAlpha[i] = MathF.Max(0f, edgeAlpha[i] - dt / EdgeFlashTime);
        }
        for (int i = 0; i < bursts.Length; i++)
        {
            if (burstAge[i] >= BurstTime) continue;
            burstAge[i] += dt;
            if (burstAge[i] >= BurstTime) bursts[i].SetActive(false);
        }
    }

    public override void OnGui()
    {
        var cam = Platform.Rendering.Camera.Main;
        var size = canvas != null ? canvas.Size : new Vector2(1280, 720);
        float dt = GameTime.DeltaTime;
        for (int i = 0; i < numbers.Length; i++)
        {
            var t = numbers[i];
            bool alive = numberAge[i] < NumberTime && cam != null;
            Vector3 vp = default;
            if (alive)
            {
                float k = numberAge[i] / NumberTime;
                vp = cam!.WorldToViewportPoint(numberAt[i] + new Vector3(0, 1.4f * k, 0));
                alive = vp.Z > cam.ClipPlanes.Near;
                t.Color = t.Color with { A = 1f - k * k };
                numberAge[i] += dt;
            }
            if (t.SceneObject.ActiveSelf != alive) t.SceneObject.SetActive(alive);
            if (alive) t.Rect.AnchoredPosition = new Vector2(vp.X * size.X, (1f - vp.Y) * size.Y);
        }
    }

    private static string[] BuildDamageTexts()
    {
        var t = new string[301];
        for (int i = 0; i < t.Length; i++) t[i] = "-" + i.ToString(CultureInfo.InvariantCulture);
        return t;
    }

    /// <summary>The gold burst of a kill: a wide spray of sparks and a slower glow.</summary>
    public static SceneObject KillBurstTemplate()
    {
        var root = SceneObject.CreateTemplate("KillBurst");
        root.AddComponent<ParticleEffect>(p =>
        {
            GlowParticles.OneShot(p, 0.4f, 70, life: (0.5f, 1.1f), speed: (5f, 11f), spread: 180f, size: (0.35f, 0.75f), maxParticles: 80);
            p.SizeOverLife = [1f, 0.8f, 0f];
            p.ColourOverLife = new Gradient(new GradientKey(0, Rgba.FromHex("#FFFBE6")), new GradientKey(0.25f, Rgba.FromHex("#FFD45C")), new GradientKey(1, Rgba.FromHex("#F2A93B", 0f)));
            p.Drag = 2f;
            p.GravityScale = 0.5f;
            p.PlayOnAwake = false;
        });
        var glow = new SceneObject("Glow");
        glow.Transform.SetParent(root.Transform, false);
        glow.AddComponent<ParticleEffect>(p =>
        {
            GlowParticles.OneShot(p, 0.2f, 12, life: (0.6f, 0.9f), speed: (0.2f, 0.8f), spread: 180f, size: (1.6f, 2.6f), maxParticles: 16);
            p.SizeOverLife = [0.6f, 1f, 0f];
            p.ColourOverLife = new Gradient(new GradientKey(0, Rgba.FromHex("#FFF6C8", 0.9f)), new GradientKey(1, Rgba.FromHex("#FFB347", 0f)));
            p.PlayOnAwake = false;
        });
        return root;
    }
}
