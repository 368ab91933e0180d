/*
 * Assembles a flight's photo mode in one call and returns its behaviour, with the camera object
 * and the whole canvas switched off. The behaviour sits on an object of its own, which stays
 * active while those two are hidden. It is created before the labels and buttons because it holds
 * the status and message labels, and the button clicks call its methods.
 */
using Aquila.Game.Photo;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>Builds a flight's photo mode: the behaviour, its camera (off until used) and its panel.</summary>
public static class PhotoRig
{
    public static PhotoMode Create(Heightfield? ground)
    {
        var o = new SceneObject("PhotoMode");
        var camObj = new SceneObject("PhotoCamera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.NearClip = 0.1f; c.FarClip = 2200f; c.Depth = 10; });
        camObj.SetActive(false);

        var canvas = Canvas("PhotoCanvas", sortOrder: 20);
        // The behaviour gets its canvas, camera and ground inside the setup callback; the ground
        // may be null and is passed on as it is.
        var mode = o.AddComponent<PhotoMode>(p => { p.Ui = canvas; p.PhotoCamera = cam; p.Ground = ground; });

        // The top left, clear of the banner's place in the middle of the top.
        var panel = Panel(canvas, "PhotoPanel", TL, new Vector2(24, -24), new Vector2(440, 118));
        var title = Label(panel, "PhotoTitle", "PHOTO MODE", TL, new Vector2(16, -8), new Vector2(400, 36), 26, TextAnchor.MiddleLeft, bold: true, colour: UiTheme.Amber);
        title.RaycastTarget = false;
        mode.Status = Label(panel, "PhotoStatus", "", TL, new Vector2(16, -44), new Vector2(410, 64), 18, TextAnchor.UpperLeft);
        // With no raycast target, the text does not catch clicks or touches meant for what lies
        // behind it.
        mode.Status.RaycastTarget = false;

        var hints = Label(canvas, "PhotoKeys",
            "Stick / WASD orbit   + - distance   IJKL move   PgUp PgDn height   Z X roll   [ ] field of view   , . exposure   V look   F9 photo   P leave",
            BC, new Vector2(0, 112), new Vector2(1200, 26), 16, colour: UiTheme.MutedText);
        hints.Effect = TextEffect.Outline;
        hints.RaycastTarget = false;
        mode.Message = Label(canvas, "PhotoMessage", "", BC, new Vector2(0, 142), new Vector2(1200, 30), 20, bold: true);
        mode.Message.Effect = TextEffect.Outline;
        mode.Message.RaycastTarget = false;

        // The buttons, for a finger or the pad's focus: look, exposure, field of view, roll, shot, leave.
        float x = -560;
        // Lays the buttons out from left to right: x is the left edge of the next one, shared
        // between calls, so the order of the calls is the order on screen.
        void Add(string name, string label, UiColor colour, float width, Action click, IconShape? icon = null)
        {
            // The position is the button's centre, hence half the width: the first, 130 wide from
            // -560, is centred at -495, and the next starts at -420.
            Button(canvas, name, label, colour, BC, new Vector2(x + width / 2, 30), new Vector2(width, 68), click, icon);
            x += width + 10;
        }
        Add("PhotoLook", "Look", UiTheme.Sky, 130, mode.NextLook);
        Add("PhotoDarker", "Ev -", UiTheme.Sky, 100, () => mode.Exposure(-0.5f));
        Add("PhotoBrighter", "Ev +", UiTheme.Sky, 100, () => mode.Exposure(0.5f));
        // A positive step widens the view and a negative one narrows it.
        Add("PhotoWider", "Wide", UiTheme.Sky, 110, () => mode.Zoom(5f));
        Add("PhotoNarrower", "Tele", UiTheme.Sky, 110, () => mode.Zoom(-5f));
        Add("PhotoRollLeft", "Roll <", UiTheme.Sky, 110, () => mode.RollBy(-5f));
        Add("PhotoRollRight", "Roll >", UiTheme.Sky, 110, () => mode.RollBy(5f));
        Add("PhotoShot", "Photo", UiTheme.Amber, 140, mode.Shot, IconKind.Check);
        Add("PhotoLeave", "Back", UiTheme.Red, 140, mode.Leave, IconKind.BackArrow);
        canvas.SceneObject.SetActive(false);
        return mode;
    }
}
