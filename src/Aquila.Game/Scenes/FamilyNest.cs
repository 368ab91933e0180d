using Aquila.Game.Missions;

namespace Aquila.Game.Scenes;

/// <summary>
/// The nest in front of the home tree: empty on family step 1, built up layer by layer with each
/// delivery on step 2 (grass, rocks, leaves), and whole from step 3 on.
/// </summary>
public sealed class FamilyNest : Behaviour
{
    /// <summary>The layers, shown in order as the nest grows.</summary>
    public SceneObject?[] layers = [];
    /// <summary>The eagle's trigger volume, whose delivery count builds the nest on step 2.</summary>
    public EatButtonEnablerScript? deliveries;
    /// <summary>The partner at the nest: she eats what the eagle brings on step 3 and sits on the eggs on steps 4 and 5.</summary>
    public Platform.Animation.Animator? partner;

    [NonSerialized] private int shown = -1;
    [NonSerialized] private bool building, feeding;

    public int Shown => shown;

    public override void Start()
    {
        int step = SettingsStore.GetInt("prevLevel_In_Family");
        building = step == 2;
        feeding = step == 3;
        Show(step == 1 ? 0 : building ? 0 : layers.Length);
        if (step is 4 or 5) partner?.SetBool("Brood", true);
    }

    public override void Update()
    {
        if (deliveries == null) return;
        if (feeding && deliveries.gameComCheck > 0)
        {
            feeding = false;
            partner?.SetBool("Eat", true);
        }
        if (!building) return;
        int n = Math.Min(deliveries.gameComCheck, layers.Length);
        if (n != shown) Show(n);
    }

    private void Show(int n)
    {
        shown = n;
        for (int i = 0; i < layers.Length; i++) layers[i]?.SetActive(i < n);
    }
}
