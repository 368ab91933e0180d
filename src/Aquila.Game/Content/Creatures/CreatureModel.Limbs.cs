using Aquila.Platform.Rendering;
using static Aquila.Game.Content.Creatures.CreatureMeshes;

namespace Aquila.Game.Content.Creatures;

public static partial class CreatureModel
{
    /// <summary>
    /// The two bones every leg of a kind shares: "Leg" from the hip (a muscled top tapering to the
    /// knee) and "Shin" from the knee down to a hoof, a padded paw or a clawed foot whose sole lies
    /// exactly the bone's length below the knee, where the clips plant it.
    /// </summary>
    private static void BuildLegs(MeshBuilder b, CreatureKind k, CreatureRig rig, Dictionary<string, Mesh> d)
    {
        if (rig.Legs.Length == 0) return;
        var leg = rig.Legs[0];
        float a = leg.Upper, lo = leg.Lower, r = leg.Radius;
        bool flyer = rig.Flies, dino = k.Plan == BodyPlan.Biped && !k.Upright;
        var limb = k.Features.HasFlag(Features.Wool) ? k.Accent : k.Coat;
        var hoof = Darker(flyer ? k.Under : k.Coat, 0.45f);
        var sole = Darker(limb, 0.7f);

        // Upper bone: the top sits inside the body, the bottom runs a little past the knee so the
        // bent joint shows no gap.
        Limb(b, new Vector3(0, r * 0.8f, 0), new Vector3(0, -a - r * 0.4f, 0), r * (dino ? 2f : 1.45f), r * 0.85f, limb, 6);
        d["Leg"] = Take(b, "Leg");

        // Lower bone and the foot.
        if (flyer)
        {
            Limb(b, Vector3.Zero, new Vector3(0, -lo, 0), r * 0.8f, r * 0.6f, hoof, 5);
            for (int t = -1; t <= 1; t++) Limb(b, new Vector3(0, -lo, 0), new Vector3(t * r * 1.6f, -lo - r, r * 2.2f), r * 0.4f, 0f, hoof, 4);
        }
        else if (dino || k.Upright)
        {
            float foot = dino ? r * 3.2f : r * 2.4f, h = r * 0.7f;
            Limb(b, Vector3.Zero, new Vector3(0, -lo + h, 0), r * 0.95f, r * 0.7f, limb, 6);
            Blob(b, new Vector3(0, -lo + h * 0.5f, foot * 0.35f), new Vector3(r * 0.9f, h * 0.5f, foot * 0.6f), Solid(k.Upright ? Darker(limb, 0.8f) : limb), 6, 4);
            if (dino)
                for (int t = -1; t <= 1; t++) Limb(b, new Vector3(t * r * 0.5f, -lo + h * 0.4f, foot * 0.8f), new Vector3(t * r * 0.7f, -lo, foot * 1.15f), r * 0.25f, 0f, hoof, 4);
        }
        else if (k.Features.HasFlag(Features.Paws))
        {
            float h = r * 0.8f;
            Limb(b, Vector3.Zero, new Vector3(0, -lo + h, 0), r * 0.95f, r * 0.75f, limb, 6);
            // A rounded paw, flat underneath, a little ahead of the ankle.
            Blob(b, new Vector3(0, -lo + h * 0.5f, r * 0.35f), new Vector3(r * 1.0f, h * 0.5f, r * 1.3f), Solid(sole), 6, 3);
        }
        else
        {
            float h = r * 1.1f;
            Limb(b, Vector3.Zero, new Vector3(0, -lo + h, 0), r * 0.9f, r * 0.65f, limb, 6);
            // A hoof widening to a flat sole.
            Limb(b, new Vector3(0, -lo + h, r * 0.1f), new Vector3(0, -lo, r * 0.25f), r * 0.7f, r * 0.95f, hoof, 6);
        }
        d["Shin"] = Take(b, "Shin");
    }
}
