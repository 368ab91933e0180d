/*
 * Repaints the eagle by giving each tagged part's renderer its group's material, on Awake or
 * through Apply.
 */
using Aquila.Platform.Rendering;

namespace Aquila.Game.Content;

/// <summary>Applies a look to the eagle model's part renderers.</summary>
public sealed class EagleSkin : Behaviour
{
    public EagleLook? Look;

    public override void Awake()
    {
        // Without a look the parts keep their present materials.
        if (Look is not null) Apply(Look);
    }

    public void Apply(EagleLook look)
    {
        Look = look;
        foreach (var part in SceneObject.GetComponentsInChildren<EaglePart>(true))
        {
            var r = part.SceneObject.GetComponent<MeshRenderer>();
            if (r is not null) r.Material = look[part.Group];
        }
    }
}
