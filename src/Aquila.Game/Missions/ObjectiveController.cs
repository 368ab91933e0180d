using System.Globalization;
using Aquila.Game.Flow;

namespace Aquila.Game.Missions;

/// <summary>The hunt's objective texts: one per hunt index, further entries used as follow-up texts.</summary>
public class ObjectiveController : Behaviour
{
    public SceneObject?[] ObjTextArr = [];

    public override void Start() => calling();

    public void calling()
    {
        Log.Info("the level is" + GameConstants.levelNo.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < ObjTextArr.Length; i++) ObjTextArr[i]?.SetActive(i == GameConstants.levelNo);
    }

    /// <summary>Shows or hides entry <paramref name="index"/>; entries that do not exist are skipped.</summary>
    public void Show(int index, bool on)
    {
        if (index >= 0 && index < ObjTextArr.Length) ObjTextArr[index]?.SetActive(on);
    }
}
