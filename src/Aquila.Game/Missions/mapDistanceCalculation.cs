/*
 * Logs the straight-line distance to home, height included, when Example is called, and does
 * nothing while home is unset.
 */
using System.Globalization;

namespace Aquila.Game.Missions;

/// <summary>Logs the distance from its object to home.</summary>
public class mapDistanceCalculation : Behaviour
{
    public SceneObject? home;

    public void Example()
    {
        if (home == null) return;
        float d = Vector3.Distance(Transform.Position, home.Transform.Position);
        Log.Info("Distance to other: " + d.ToString(CultureInfo.InvariantCulture));
    }
}
