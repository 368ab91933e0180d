using Aquila.Game.Flow;
using Aquila.Platform.Physics;

namespace Aquila.Game.Missions;

/// <summary>
/// The nest's trigger: coming home with the hunt's condition met completes the hunt, or on the
/// feeding hunts (1 to 4) lays the catch in the nest and moves the objective on.
/// </summary>
public class HomeSweetHome : Behaviour
{
    public bool CompleteLevelOnHomeCollisionNow;
    public UIHandler? GPHandler;
    public PreyInfo? preinfoo;
    public ObjectiveController? objcont;
    public int L0, L1 = 1, L2 = 2, L3 = 3, L4 = 4, L5 = 5, L6 = 6, L7 = 7, L8 = 8, L9 = 9;

    /// <summary>Whether this hunt was completed at the nest.</summary>
    [NonSerialized] public bool Completed;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        Log.Info("i am in on triggerEnter function......");
        if (preinfoo == null) return;
        int h = GameConstants.levelNo;
        if ((h == L0 || h == L5 || h == L6 || h == L7 || h == L8 || h == L9) && CompleteLevelOnHomeCollisionNow && preinfoo.check)
        {
            CompleteLevelOnHomeCollisionNow = false;
            preinfoo.check = false;
            Complete(h);
            return;
        }
        if (!(h == L1 || h == L2 || h == L3 || h == L4) || !CompleteLevelOnHomeCollisionNow) return;
        if (preinfoo.preyCapturedCount == preinfoo.MinPreysToCatch)
        {
            CompleteLevelOnHomeCollisionNow = false;
            Complete(h);
            return;
        }
        if (!preinfoo.check) return;
        LayFood();
        int c = preinfoo.preyCapturedCount;
        if (c == 1 && h == L2) Switch(h, 0, 3);
        else if (c == 1 && h == L3) Switch(h, 0, 4);
        else if (c == 2 && h == L3) Switch(h, 4, 5);
        else if (c == 1 && h == L4) Switch(h, 0, 6);
        preinfoo.check = false;
        CompleteLevelOnHomeCollisionNow = false;
        preinfoo.hasPrey = false;
    }

    /// <summary>The catch goes into the nest, on the "EagleDroppingFood" point.</summary>
    private void LayFood()
    {
        var food = preinfoo!.CapturedPrey;
        var point = SceneObject.FindWithTag("EagleDroppingFood");
        if (food == null || food.IsDestroyed || point == null) return;
        food.Transform.SetParent(point.Transform, false);
        food.Transform.LocalPosition = Vector3.Zero;
        Log.Info(food.Name + " was laid in the nest.", this);
    }

    /// <summary>
    /// One objective replaces another. The hunt's own objective (entry <paramref name="hunt"/>) is
    /// hidden with entry <paramref name="from"/> whenever it is not the new one, so two objectives never show at once.
    /// </summary>
    private void Switch(int hunt, int from, int to)
    {
        if (objcont == null) return;
        objcont.Show(from, false);
        if (hunt != to) objcont.Show(hunt, false);
        objcont.Show(to, true);
    }

    private void Complete(int hunt)
    {
        Completed = true;
        // The catch the eagle brought is laid in the nest too.
        if (preinfoo!.hasPrey) LayFood();
        preinfoo.hasPrey = false;
        HuntProgress.Complete(hunt);
        objcont?.ShowCompleted();
        GPHandler?.Gamecomplete();
    }
}
