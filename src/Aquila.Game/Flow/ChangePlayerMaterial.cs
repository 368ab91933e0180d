using Aquila.Game.Content;

namespace Aquila.Game.Flow;

/// <summary>In a gameplay scene: gives the eagle the look of the chosen eagle.</summary>
public class ChangePlayerMaterial : Behaviour
{
    public SceneObject? playerObj, secondObj;
    public EagleLook?[] newMaterials = new EagleLook?[4];

    public override void Start()
    {
        int k = SettingsStore.GetInt("SelectedDragon");
        if (k is < 0 or > 3 || k >= newMaterials.Length || newMaterials[k] is not { } look) return;
        playerObj?.GetComponentInChildren<EagleSkin>(true)?.Apply(look);
        secondObj?.GetComponentInChildren<EagleSkin>(true)?.Apply(look);
    }
}
