using System.Globalization;
using Aquila.Game.Ads;
using Aquila.Game.Content;
using Aquila.Game.Flow;
using Aquila.Platform.Motion;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>Writes the start line once the first scene runs.</summary>
public sealed class StartupLog : Behaviour
{
    public override void Start() => Log.Info($"Aquila {AquilaGame.Version} started");
}
