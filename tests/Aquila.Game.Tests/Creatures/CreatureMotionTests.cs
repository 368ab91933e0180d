using System.Text;
using Aquila.Game.Content.Creatures;
using Aquila.Game.Creatures;
using Aquila.Platform.Animation;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Tests.Creatures;

/// <summary>
/// The creatures' clips carry weight: a foot that stands on the ground keeps its place there
/// while the body walks or runs on over it, and a dead creature ends lying on the ground.
/// </summary>
public class CreatureMotionTests
{
    /// <summary>A sole this close to the ground is standing on it.</summary>
    private const float Contact = 0.01f;

    private static IEnumerable<CreatureKind> Walkers => Bestiary.All.Where(k => k.Plan != BodyPlan.Flyer);

    [Theory]
    [InlineData("Walk")]
    [InlineData("Run")]
    public void A_planted_foot_keeps_its_place_on_the_ground_while_the_body_moves_on(string clipName)
    {
        using var host = GameHosts.Scene(_ => { });
        using var scope = host.Engine.MakeCurrent();
        var failures = new StringBuilder();
        foreach (var kind in Walkers)
        {
            var gait = CreatureAnimation.GaitOf(kind, clipName == "Run");
            var clip = CreatureAnimation.ClipsOf(kind)[clipName];
            var model = CreatureModel.Create(kind, null);
            // Stood as the game stands it: raised by its lift, so the ground is at 0.
            model.Transform.LocalPosition = new Vector3(0, kind.Lift, 0);
            var rig = new CreatureRig(kind);
            var soles = rig.Legs.Select(l => (l.Name, Lower: model.Transform.Find("Body/" + l.Name + "/" + l.LowerName)!, l.Lower)).ToArray();
            Assert.All(soles, s => Assert.NotNull(s.Lower));
            const int steps = 600;
            var planted = new Vector3?[soles.Length];
            var worst = new float[soles.Length];
            var down = new int[soles.Length];
            float lowest = float.MaxValue;
            for (int i = 0; i <= steps; i++)
            {
                // Two cycles, the body travelling forward at the gait's speed.
                float t = 2f * gait.Period * i / steps;
                clip.SampleOnto(model.Transform, t);
                var travel = new Vector3(0, 0, gait.Speed * t);
                for (int j = 0; j < soles.Length; j++)
                {
                    var sole = Vector3.Transform(new Vector3(0, -soles[j].Item3, 0), soles[j].Lower.LocalToWorld) + travel;
                    lowest = MathF.Min(lowest, sole.Y);
                    if (sole.Y > Contact) { planted[j] = null; continue; }
                    down[j]++;
                    planted[j] ??= sole;
                    var slid = sole - planted[j]!.Value;
                    worst[j] = MathF.Max(worst[j], MathF.Sqrt(slid.X * slid.X + slid.Z * slid.Z));
                }
            }
            for (int j = 0; j < soles.Length; j++)
            {
                if (worst[j] >= 0.05f) failures.AppendLine($"{kind.Name} {soles[j].Name}: a planted foot slides {worst[j] * 100:0.0} cm");
                // A foot that never reaches the ground carries nothing: every foot stands for a fair share of the cycle.
                if (down[j] < steps * gait.Duty * 0.6f) failures.AppendLine($"{kind.Name} {soles[j].Name}: on the ground {down[j] * 100f / steps:0}% of the time, its stance is {gait.Duty * 100:0}%");
            }
            if (lowest < -0.02f) failures.AppendLine($"{kind.Name}: a foot sinks {-lowest * 100:0.0} cm into the ground");
        }
        Assert.True(failures.Length == 0, failures.ToString());
    }

    [Fact]
    public void A_dead_creature_lies_on_the_ground_and_stays_there()
    {
        using var host = GameHosts.Scene(_ => { });
        using var scope = host.Engine.MakeCurrent();
        var failures = new StringBuilder();
        foreach (var kind in Bestiary.All)
        {
            var death = CreatureAnimation.ClipsOf(kind)["Death"];
            // At death the game lowers a raised model onto its pivot, and a flyer falls to the ground.
            var model = CreatureModel.Create(kind, null);
            death.SampleOnto(model.Transform, death.Length);
            var end = Lowest(model, out float top);
            death.SampleOnto(model.Transform, death.Length + 5f);
            if (Lowest(model, out _) != end) failures.AppendLine($"{kind.Name} moves after its fall");
            if (end is < -0.12f or > 0.06f) failures.AppendLine($"{kind.Name} ends with its lowest point {end * 100:0} cm from the ground");
            if (top > kind.Height * 0.85f) failures.AppendLine($"{kind.Name} is still standing: {top:0.00} m tall lying down, {kind.Height:0.00} m standing");
        }
        Assert.True(failures.Length == 0, failures.ToString());
    }

    [Fact]
    public void Walk_and_run_play_at_the_pace_of_the_ground_the_creature_covers()
    {
        using var host = GameHosts.Scene(_ => { });
        using var scope = host.Engine.MakeCurrent();
        var zebra = Bestiary.Find(3)!;
        var root = new SceneObject("Zebra");
        var model = CreatureModel.Create(zebra, root.Transform);
        var anim = model.AddComponent<Animator>(a => a.Controller = CreatureAnimation.ControllerFor(zebra));
        var stride = model.AddComponent<CreatureStride>(s => { s.WalkSpeed = 2.5f; s.RunSpeed = 5f; });
        // (state, metres per second over the ground, the clip's pace expected)
        foreach (var (state, speed, pace) in new[] { ("Walk", 1.25f, 0.5f), ("Walk", 3.75f, 1.5f), ("Run", 5f, 1f), ("Run", 0f, 1f), ("Idle", 2f, 1f), ("Walk", 20f, 2.5f) })
        {
            foreach (var s in CreatureAnimation.States) anim.SetBool(s, s == state);
            for (int i = 0; i < 90; i++)
            {
                root.Transform.Position += new Vector3(0.6f, 0, 0.8f) * speed * GameTime.DeltaTime;
                host.RunFrame();
            }
            Assert.True(MathF.Abs(anim.Speed - pace) < 0.03f, $"{state} at {speed} m/s plays at {anim.Speed:0.00}, expected {pace}");
        }
        Assert.NotNull(stride);
    }

    [Fact]
    public void A_shot_that_hurts_makes_the_creature_flinch_and_one_that_kills_does_not()
    {
        SceneObject zebra = null!;
        using var w = CreatureWorld.Open(x => zebra = CreatureFactory.Create(3, new Vector3(0, 0, 20))!);
        var anim = CreatureParts.ModelAnimator(zebra.GetComponent<EnemyHealth>()!)!;
        // Let it settle into its patrol walk first.
        w.Seconds(1);
        w.Shoot(zebra, damage: 40);
        w.Host.RunFrame();
        Assert.True(anim.GetNextStateInfo(0).IsName("Hit") || anim.GetCurrentStateInfo(0).IsName("Hit"), "no flinch after a hurting shot");
        w.Seconds(1);
        Assert.False(anim.GetCurrentStateInfo(0).IsName("Hit"), "the flinch ends");
        w.Shoot(zebra, damage: 100);
        w.Seconds(0.3);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Death") || anim.GetNextStateInfo(0).IsName("Death"));
        Assert.False(anim.GetCurrentStateInfo(0).IsName("Hit") || anim.GetNextStateInfo(0).IsName("Hit"), "a killing shot flinches");
    }

    /// <summary>The lowest and the highest point of the model's meshes as posed.</summary>
    private static float Lowest(SceneObject model, out float top)
    {
        float low = float.MaxValue;
        top = float.MinValue;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            var m = r.Transform.LocalToWorld;
            foreach (var v in r.Mesh!.Vertices)
            {
                float y = Vector3.Transform(v, m).Y;
                low = MathF.Min(low, y);
                top = MathF.Max(top, y);
            }
        }
        return low;
    }
}
