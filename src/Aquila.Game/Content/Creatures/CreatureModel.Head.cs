/*
 * Shapes a creature's head into the mesh builder it is handed; Build then takes the result as the
 * "Head" mesh. Upright kinds follow a short path of their own and return early. The others get a
 * skull, one muzzle, a pass over both sides for eyes, ears, horns, antlers and tusks, and then the
 * parts on the middle line. Nearly all sizes are shares of the head size, so a head scales as a
 * whole. Y points up, Z towards the face, and the origin is the joint where the head turns on the
 * neck.
 */
using Aquila.Platform.Rendering;
using static Aquila.Game.Content.Creatures.CreatureMeshes;

namespace Aquila.Game.Content.Creatures;

public static partial class CreatureModel
{
    /// <summary>The head: skull and muzzle, eyes, ears and what makes the kind: horns, antlers, tusks, trunk, bill, crest or frill.</summary>
    private static void BuildHead(MeshBuilder b, CreatureKind k, CreatureMeshes.Paint coat)
    {
        float h = k.Head;
        var f = k.Features;
        var eye = Rgba.FromHex("#141414");
        bool flyer = k.Plan == BodyPlan.Flyer;
        if (k.Upright)
        {
            // The centre is 0.45h up and the half-height 0.48h, so the skull's base dips 0.03h
            // below the joint and the head stands on the neck without a gap.
            Blob(b, new Vector3(0, h * 0.45f, 0), new Vector3(h * 0.45f, h * 0.48f, h * 0.45f), coat, 9, 7);
            Blob(b, new Vector3(0, h * 0.32f, h * 0.35f), new Vector3(h * 0.3f, h * 0.22f, h * 0.2f), Solid(k.Under), 7, 5);
            foreach (float s in new[] { -1f, 1f })
            {
                Blob(b, new Vector3(s * h * 0.18f, h * 0.55f, h * 0.4f), new Vector3(h * 0.06f), Solid(eye), 5, 3);
                if (f.HasFlag(Features.BigEars))
                    Limb(b, new Vector3(s * h * 0.4f, h * 0.55f, 0), new Vector3(s * h * 0.85f, h * 0.75f, -h * 0.1f), h * 0.12f, 0f, k.Under, 5);
                if (f.HasFlag(Features.Tusks))
                    Limb(b, new Vector3(s * h * 0.15f, h * 0.2f, h * 0.45f), new Vector3(s * h * 0.22f, h * 0.45f, h * 0.55f), h * 0.05f, 0f, Rgba.FromHex("#EFE8D8"), 4);
            }
            // An upright head reads just BigEars and Tusks; the other feature flags have no effect
            // on it.
            return;
        }

        // With h = 1 this is 0.35 for a flyer and 0.55 otherwise. The skull reaches from 0.25 of
        // it behind the joint to 1.05 of it in front. Eyes, ears and horns are placed along the
        // same length, so changing it moves them too.
        float skullLen = flyer ? h * 0.35f : h * 0.55f;
        Blob(b, new Vector3(0, 0, skullLen * 0.4f), new Vector3(h * 0.36f, h * 0.36f, skullLen * 0.65f), coat, 9, 6);
        // Muzzle (a long beak for the flyer, a flat bill for the duck-bill, a snout for pigs).
        if (flyer)
            Limb(b, new Vector3(0, -h * 0.02f, skullLen * 0.7f), new Vector3(0, -h * 0.08f, h * 1.05f), h * 0.1f, 0f, k.Under, 5);
        else if (f.HasFlag(Features.Bill))
            Blob(b, new Vector3(0, -h * 0.08f, h * 0.75f), new Vector3(h * 0.26f, h * 0.1f, h * 0.32f), Solid(k.Under), 8, 5);
        else if (f.HasFlag(Features.Trunk))
            Chain(b, [new(0, -h * 0.05f, h * 0.55f), new(0, -h * 0.45f, h * 0.75f), new(0, -h * 0.95f, h * 0.8f), new(0, -h * 1.25f, h * 0.95f)], h * 0.16f, h * 0.08f, k.Coat, 7);
        else
        {
            // The muzzle ends at skullLen * 0.85 + ml: for h = 1 and a kind other than 23, 0.4675
            // + 0.38 = 0.8475. The nose horn and the tusks of trunkless kinds start at 0.7675,
            // just behind that tip.
            float ml = k.Number == 23 ? h * 0.5f : h * 0.38f;
            Blob(b, new Vector3(0, -h * 0.08f, skullLen * 0.85f + ml * 0.4f), new Vector3(h * (k.Number == 23 ? 0.36f : 0.2f), h * 0.2f, ml * 0.6f), (p, n) => Vary(n.Y < -0.3f ? k.Under : k.Coat, p), 8, 5);
            // The disc starts at 0.9 of ml, inside the muzzle, and ends at 1.05 of it, so it
            // stands out a little and leaves no gap. Snout is read in this branch alone.
            if (f.HasFlag(Features.Snout))
                Limb(b, new Vector3(0, -h * 0.08f, skullLen * 0.85f + ml * 0.9f), new Vector3(0, -h * 0.08f, skullLen * 0.85f + ml * 1.05f), h * 0.14f, h * 0.15f, Darker(k.Coat, 0.8f), 8);
            if (k.Coat.R > 200 && k.Coat.G > 200 && f.HasFlag(Features.Wool))
                Blob(b, new Vector3(0, -h * 0.02f, skullLen * 0.7f), new Vector3(h * 0.26f, h * 0.26f, h * 0.42f), Solid(k.Accent), 7, 5);
        }
        foreach (float s in new[] { -1f, 1f })
        {
            Blob(b, new Vector3(s * h * 0.28f, h * 0.1f, skullLen * 0.65f), new Vector3(h * 0.05f), Solid(eye), 5, 3);
            // The first match wins: a kind with both ear flags gets the long ears, and with
            // neither flag only a quadruped gets the small default pair.
            if (f.HasFlag(Features.LongEars))
            {
                // Kind 10's ears stand up to 1.1h; for the others el is a sideways reach, and the
                // ears droop from 0.25h at the root to 0.05h at the tip.
                float el = k.Number == 10 ? h * 1.1f : h * 0.45f;
                var tip = k.Number == 10 ? new Vector3(s * h * 0.2f, el, -h * 0.1f) : new Vector3(s * el, h * 0.05f, 0);
                Limb(b, new Vector3(s * h * 0.15f, h * 0.25f, skullLen * 0.1f), tip, h * 0.09f, h * 0.04f, k.Coat, 5);
            }
            else if (f.HasFlag(Features.BigEars))
            {
                if (k.Number == 13)
                    // A big flap hanging down and back beside the head (outline X runs downwards once turned).
                    Plate(b, [new(s * -0.15f * h, 0.25f * h), new(s * h * 0.95f, 0.1f * h), new(s * h * 0.8f, -0.75f * h), new(s * -0.1f * h, -0.55f * h)], 0, k.Coat, k.Under,
                        Rotation.Euler(0, s * -12f, -s * 90f), new Vector3(s * h * 0.36f, h * 0.15f, skullLen * 0.15f));
                else
                    Limb(b, new Vector3(s * h * 0.18f, h * 0.22f, skullLen * 0.2f), new Vector3(s * h * 0.32f, h * 0.62f, skullLen * 0.1f), h * 0.13f, 0f, k.Coat, 4);
            }
            else if (!flyer && k.Plan == BodyPlan.Quadruped)
                Limb(b, new Vector3(s * h * 0.18f, h * 0.22f, skullLen * 0.15f), new Vector3(s * h * 0.3f, h * 0.42f, skullLen * 0.05f), h * 0.08f, 0f, k.Coat, 4);

            var ivory = k.Accent;
            if (f.HasFlag(Features.Horns))
            {
                if (k.Number == 12)
                    Limb(b, new Vector3(s * h * 0.2f, h * 0.25f, skullLen * 0.6f), new Vector3(s * h * 0.3f, h * 0.65f, skullLen * 1.3f), h * 0.08f, 0f, ivory, 5);
                else
                {
                    // Heavy bosses over the brow sweeping out, down and up to sharp tips.
                    Blob(b, new Vector3(s * h * 0.2f, h * 0.3f, skullLen * 0.3f), new Vector3(h * 0.2f, h * 0.12f, h * 0.16f), Solid(ivory), 6, 4);
                    Chain(b, [new(s * h * 0.25f, h * 0.3f, skullLen * 0.3f), new(s * h * 0.85f, h * 0.12f, skullLen * 0.25f), new(s * h * 1.1f, h * 0.55f, skullLen * 0.35f), new(s * h * 1.0f, h * 0.85f, skullLen * 0.45f)], h * 0.13f, h * 0.03f, ivory, 5);
                }
            }
            if (f.HasFlag(Features.Antlers))
            {
                // For h = 1 and s = 1 the beam runs from X 0.15 through 0.6 to 0.85. The outer
                // tine ends at 0.6 + 0.4 = 1.0, within the 1.05 that CreatureRig.HeadHalfWidth
                // allows for antlers, so wider antlers need that figure raised.
                var baseP = new Vector3(s * h * 0.15f, h * 0.3f, skullLen * 0.3f);
                var mid = baseP + new Vector3(s * h * 0.45f, h * 0.75f, -h * 0.15f);
                var top = mid + new Vector3(s * h * 0.25f, h * 0.65f, -h * 0.1f);
                Chain(b, [baseP, mid, top], h * 0.06f, h * 0.025f, ivory, 4);
                Limb(b, baseP + (mid - baseP) * 0.4f, baseP + (mid - baseP) * 0.4f + new Vector3(0, h * 0.4f, h * 0.3f), h * 0.04f, 0f, ivory, 4);
                Limb(b, mid, mid + new Vector3(-s * h * 0.1f, h * 0.5f, h * 0.2f), h * 0.035f, 0f, ivory, 4);
                Limb(b, mid, mid + new Vector3(s * h * 0.4f, h * 0.3f, h * 0.1f), h * 0.03f, 0f, ivory, 4);
            }
            if (f.HasFlag(Features.Tusks))
            {
                float z = f.HasFlag(Features.Trunk) ? h * 0.6f : skullLen * 0.85f + h * 0.3f;
                var from = new Vector3(s * h * 0.15f, -h * 0.18f, z);
                var to = f.HasFlag(Features.Trunk) ? from + new Vector3(s * h * 0.1f, -h * 0.25f, h * 0.7f) : from + new Vector3(s * h * 0.08f, h * 0.2f, h * 0.12f);
                Limb(b, from, to, h * (f.HasFlag(Features.Trunk) ? 0.07f : 0.05f), 0f, ivory, 5);
            }
        }
        if (f.HasFlag(Features.NoseHorn))
        {
            float z = skullLen * 0.85f + h * 0.3f;
            Limb(b, new Vector3(0, h * 0.08f, z), new Vector3(0, h * 0.55f, z + h * 0.15f), h * 0.12f, 0f, k.Accent, 6);
            if (k.Number == 1) Limb(b, new Vector3(0, h * 0.15f, z - h * 0.25f), new Vector3(0, h * 0.38f, z - h * 0.2f), h * 0.08f, 0f, k.Accent, 5);
        }
        // The outline lies flat, with its second number running along Z, until the turn about X
        // stands it up. Its widest points, 0.75h to each side, match the frill's share in
        // CreatureRig.HeadHalfWidth.
        if (f.HasFlag(Features.Frill))
            Plate(b, [new(-h * 0.75f, 0), new(-h * 0.55f, h * 0.75f), new(0, h * 0.95f), new(h * 0.55f, h * 0.75f), new(h * 0.75f, 0)], 0, k.Coat, k.Under,
                Rotation.Euler(-70f, 0, 0), new Vector3(0, h * 0.1f, -h * 0.05f));
        if (f.HasFlag(Features.Crest))
        {
            var crest = k.Accent;
            // The quarter turn about Z makes outline X the height while outline Y stays the depth,
            // giving a thin blade at most 0.1h high that runs 0.75h back.
            if (flyer)
                Plate(b, [new(0, 0), new(0.02f, h * 0.15f), new(h * 0.1f, -h * 0.75f), new(-0.02f, -h * 0.1f)], 0, crest, crest, Rotation.Euler(0, 0, 90f), new Vector3(0, h * 0.3f, 0));
            else
                Chain(b, [new(0, h * 0.25f, skullLen * 0.4f), new(0, h * 0.55f, 0), new(0, h * 0.6f, -h * 0.4f)], h * 0.09f, h * 0.03f, crest, 5);
        }
    }
}
