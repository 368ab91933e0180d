using System.Globalization;
using Aquila.Game.Flow;

namespace Aquila.Game.Missions;

/// <summary>The hunt's objective texts: one per hunt index, further entries used as follow-up texts.</summary>
public class ObjectiveController : Behaviour
{
    public SceneObject?[] ObjTextArr = [];
    /// <summary>The line shown once the hunt is done, in place of every objective entry.</summary>
    public SceneObject? completedText;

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

    /// <summary>The hunt is done: every objective entry gives way to the completed line.</summary>
    public void ShowCompleted()
    {
        foreach (var t in ObjTextArr) t?.SetActive(false);
        completedText?.SetActive(true);
    }
}
