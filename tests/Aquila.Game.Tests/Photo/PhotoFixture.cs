/*
 * Brings up a game in one of four kinds of flight and takes comparable snapshots of it for the
 * photo mode tests. StartFlight stores the settings a flight needs, loads its scene and lets it
 * run; Look then records time scale, enabled views, camera and picture state in a View. Two Views
 * taken around the photo mode can be compared with a single equality check.
 */
using Aquila.Game.Photo;
using Aquila.Platform.Hosting;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;
using static Aquila.Game.Tests.Flow.FlowFixture;

namespace Aquila.Game.Tests.Photo;

/// <summary>The flight scenes with a photo mode, started and flying, and what a player sees of them.</summary>
internal static class PhotoFixture
{
    /// <summary>
    /// The kinds StartFlight accepts. Inside this class the name hides the Scenes namespace, so
    /// scene classes are written out in full below.
    /// </summary>
    public static readonly string[] Scenes = ["free", "story", "hunt", "family"];

    /// <summary>A fresh game in the given kind of flight, past its opening screens, time running.</summary>
    public static HeadlessHost StartFlight(string kind)
    {
        var host = NewGame();
        var prefs = host.Engine.Settings;
        // Settings are stored before host.Start, so they are in place when the scene loads.
        prefs.SetInt("IsFirstTime", 1);
        switch (kind)
        {
            case "free":
                host.Start(Aquila.Game.Scenes.FreeFlightScene.Name);
                break;
            case "story":
                prefs.SetInt("IsFamilyMood", 1);
                host.Start(Aquila.Game.Scenes.GamePlayScene.Name);
                host.RunFrames(2);
                host.Script("click Hunt!");
                break;
            case "hunt":
                prefs.SetInt("tutorials", 2);
                host.Start(Aquila.Game.Scenes.EagleHuntScene.Name);
                break;
            case "family":
                prefs.SetInt("IsFamilyMood", 2);
                prefs.SetInt("prevLevel_In_Family", 10);
                prefs.SetInt("TotalLevelsUnlockInFamilyMood", 10);
                host.Start(Aquila.Game.Scenes.FamilyMoodScene.Name);
                break;
            default: throw new ArgumentException(kind);
        }
        host.RunFrames(60);
        return host;
    }

    public static PhotoMode Mode => PhotoMode.Current!;

    /// <summary>Everything the photo mode touches, as it stands: to compare before and after.</summary>
    public sealed record View(
        float TimeScale, string Enabled, Vector3 CameraPosition, Quaternion CameraRotation, float FieldOfView,
        bool GradeNeutral, bool GameTakesShots);

    public static View Look(HeadlessHost host)
    {
        // Whichever camera is main at the moment: the photo camera while the photo mode is on, the
        // game's otherwise.
        var cam = Camera.Main!;
        var on = new List<string>();
        foreach (var c in Component.FindObjectsOfType<Canvas>()) if (c.Enabled) on.Add("canvas " + c.SceneObject.Name);
        foreach (var o in Component.FindObjectsOfType<RenderTextureOverlay>()) if (o.Enabled) on.Add("overlay " + o.SceneObject.Name);
        foreach (var c in Component.FindObjectsOfType<Camera>()) if (c.Enabled) on.Add("camera " + c.SceneObject.Name);
        // Sorted so that the order in which objects are found cannot make two equal states differ.
        on.Sort(StringComparer.Ordinal);
        // The names are joined into one string because records compare strings by content, but
        // lists by reference.
        return new View(GameTime.TimeScale, string.Join(", ", on), cam.Transform.Position, cam.Transform.Rotation, cam.FieldOfView,
            host.Engine.GetSystem<RenderSystem>().Grade.IsNeutral, host.Engine.GetSystem<ScreenCapture>().GameTakesShots);
    }
}
