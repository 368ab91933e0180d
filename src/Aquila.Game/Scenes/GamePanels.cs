using Aquila.Game.Content;
using Aquila.Game.Missions;
using Aquila.Platform.Motion;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>
/// The level play manager of a gameplay scene with its panels: pause (with the quality buttons),
/// objective, game over, level complete, family mode unlocked, the loading picture, the damage
/// overlay, the star counter and the locked-button message.
/// </summary>
public static class GamePanels
{
    public static readonly UiColor Slate = UiColor.FromHex("#4A5B6E");
    public static readonly Sprite QualityOn = Sprite.RoundedRect(14, UiTheme.Amber, 3, UiColor.FromHex("#FFD58A"), shadow: 6, name: "quality-on");
    public static readonly Sprite QualityOff = Sprite.RoundedRect(14, UiColor.FromHex("#33475C"), 3, UiColor.FromHex("#4A5B6E"), shadow: 6, name: "quality-off");

    /// <summary>White round the rim, fading to clear well before the middle (the hit flash's shape).</summary>
    private static readonly Lazy<Sprite> DamageRim = new(() =>
    {
        const int w = 64, h = 36;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // 0 in the middle, 1 at the rim of an ellipse the screen's shape, past 1 in the corners.
                float u = (x + 0.5f) / w * 2f - 1f, v = (y + 0.5f) / h * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                float a = Math.Clamp((r - 0.7f) / 0.5f, 0f, 1f);
                int k = (y * w + x) * 4;
                px[k] = px[k + 1] = px[k + 2] = 255;
                px[k + 3] = (byte)(a * a * 255f);
            }
        return Sprite.FromPixels(w, h, px, "damage-rim");
    });

    public sealed class Options
    {
        /// <summary>The free-flight scene: no objective, no level panels; the pause panel offers the level list.</summary>
        public bool FreeMode;
        /// <summary>The HUD's own star counter; when null (and not in free mode) the panels bring one, with a pause button beside it.</summary>
        public Text? ScoreText;
    }

    /// <summary>Builds the manager on its own object with its panels on <paramref name="canvas"/> (drawn above the HUD).</summary>
    public static ANIMOBJ Build(Canvas canvas, Options? options = null)
    {
        options ??= new Options();
        var o = new SceneObject("ANIMOBJ");
        var a = o.AddComponent<ANIMOBJ>(m => m.isFreeMood = options.FreeMode);

        a.totalScoreTxt = options.ScoreText;
        if (a.totalScoreTxt == null && !options.FreeMode)
        {
            // Star counter, top left beside the pause button.
            var stars = Panel(canvas, "StarCounter", TL, new Vector2(108, -28), new Vector2(190, 64));
            UiBuilder.Image(stars, "StarIcon", UiBuilder.Icon(IconKind.Star), UiTheme.Amber, ML, new Vector2(14, 0), new Vector2(40, 40)).RaycastTarget = false;
            a.totalScoreTxt = Label(stars, "TotalScore", "0", MR, new Vector2(-16, 0), new Vector2(120, 44), 28, TextAnchor.MiddleRight, bold: true);
            IconButton(canvas, "PauseButton", IconKind.Pause, Slate, TL, new Vector2(24, -24), a.PauseGame, 72).Action = "Back";
        }

        // The red flash when the eagle is hit: a faint glow round the screen's rim with the middle
        // left clear, so the view stays readable and a side's own flash shows where a hit came from.
        var damage = UiBuilder.Stretch(canvas, "PlayerDemageAffect");
        damage.SceneObject.AddComponent<Image>(i => { i.Sprite = DamageRim.Value; i.Color = new UiColor(0.85f, 0.08f, 0.06f, 0.24f); i.RaycastTarget = false; });
        damage.SceneObject.SetActive(false);
        a.playerDemageAffect = damage.SceneObject;

        // The message of a locked fire button.
        var locked = Label(canvas, "DisableFireTxt", "", MC, new Vector2(0, 120), new Vector2(760, 60), 30, bold: true, colour: UiTheme.Amber);
        locked.Effect = TextEffect.Outline;
        locked.EffectColor = UiColor.FromHex("#1E2A38");
        locked.SceneObject.AddComponent<UiScaleTween>(t => { t.From = new Vector3(0.6f); t.To = Vector3.One; t.Duration = 0.25f; t.Ease = Ease.OutBack; t.Enabled = false; });
        locked.SceneObject.SetActive(false);
        a.disableFireTxt = locked.SceneObject;

        // The flashing reward text (bound to nothing by default; scene events may call it).
        var reward = Label(canvas, "EnemyKilledRewardTxt", "+10", MC, new Vector2(0, 150), new Vector2(200, 50), 32, bold: true);
        reward.Effect = TextEffect.Outline;
        reward.SceneObject.SetActive(false);
        a.enemyKilledRewardTxt = reward.SceneObject;

        a.pausePanel = PausePanel(canvas, a, options.FreeMode);

        // The loading picture shown for the 2 s before the pause panel.
        var loading = UiBuilder.Stretch(canvas, "Loading_img");
        loading.SceneObject.AddComponent<Image>(i => i.Color = new UiColor(0.04f, 0.06f, 0.09f, 0.6f));
        var spinner = UiBuilder.Image(loading, "Spinner", UiBuilder.RingSprite, UiTheme.Amber, MC, new Vector2(0, 20), new Vector2(90, 90));
        spinner.Type = ImageType.Filled;
        spinner.FillMethod = FillMethod.Radial360;
        spinner.FillAmount = 0.75f;
        spinner.SceneObject.AddComponent<SpinImage>();
        Label(loading, "PausingText", "Pausing...", MC, new Vector2(0, -60), new Vector2(400, 40), 26, bold: true);
        loading.SceneObject.SetActive(false);
        a.Loading_img = loading.SceneObject;

        if (options.FreeMode) return a;

        var (objective, objectivePanel) = Popup(canvas, "MyObjective", new Vector2(640, 460), "Objective");
        objective.AddComponent<PlayTweenOnEnable>();
        a.myObj = objective;
        a.objText = Label(objectivePanel, "ObjectiveText", "", TR, new Vector2(-60, -190), new Vector2(140, 120), 34, TextAnchor.MiddleRight, bold: true, colour: UiTheme.Amber);
        Button(objectivePanel, "CloseObjective", "Hunt!", UiTheme.Green, BC, new Vector2(0, 28), new Vector2(260, 72), a.MyObjectiveScreen_Off, IconKind.Play);

        var (over, overPanel) = Popup(canvas, "GameOverPanel", new Vector2(620, 380), "Game over");
        over.AddComponent<PlayTweenOnEnable>();
        a.gameOverPanel = over;
        Label(overPanel, "GameOverText", "Your eagle has fallen. Try the level again?", TC, new Vector2(0, -110), new Vector2(540, 70), 24, colour: UiTheme.MutedText);
        Button(overPanel, "Restart", "Retry", UiTheme.Amber, BL, new Vector2(40, 36), new Vector2(250, 72), a.Restart, IconKind.Retry);
        Button(overPanel, "Home", "Home", Slate, BR, new Vector2(-40, 36), new Vector2(250, 72), a.Home, IconKind.Home);

        var (complete, completePanel) = Popup(canvas, "GameCompletePanel", new Vector2(660, 460), "Level complete!");
        complete.AddComponent<PlayTweenOnEnable>();
        a.gameCompletePanel = complete;
        // The stars light by the level's rating: time against par and damage taken.
        var rating = o.AddComponent<LevelRating>(r => r.manager = a);
        for (int s = 0; s < 3; s++)
        {
            var star = UiBuilder.Image(completePanel, "Star" + (s + 1), UiBuilder.Icon(IconKind.Star), UiTheme.Amber, TC, new Vector2((s - 1) * 90, -86 - (s == 1 ? 14 : 0)), new Vector2(80, 80));
            star.RaycastTarget = false;
            rating.stars[s] = star;
        }
        rating.ratingText = Label(completePanel, "RatingText", "", TC, new Vector2(0, -192), new Vector2(600, 28), 20, colour: UiColor.White);
        Label(completePanel, "CompleteText", "Well hunted! Your stars are on your total.", TC, new Vector2(0, -226), new Vector2(580, 40), 24, colour: UiTheme.MutedText);
        Button(completePanel, "Next", "Next", UiTheme.Green, BC, new Vector2(0, 104), new Vector2(300, 72), a.Next_Level, IconKind.NextArrow);
        Button(completePanel, "RestartLevel", "Replay", UiTheme.Amber, BL, new Vector2(40, 32), new Vector2(260, 72), a.Restart, IconKind.Retry);
        Button(completePanel, "HomeFromComplete", "Home", Slate, BR, new Vector2(-40, 32), new Vector2(260, 72), a.Home, IconKind.Home);

        var (family, familyPanel) = Popup(canvas, "UnlockFamilyMoodPanel", new Vector2(620, 360), "Family mode unlocked!");
        family.AddComponent<PlayTweenOnEnable>();
        a.unlockFamilyMoodPAnel = family;
        UiBuilder.Image(familyPanel, "EggIcon", UiBuilder.Icon(GameIcons.Egg), UiTheme.Amber, TC, new Vector2(0, -90), new Vector2(70, 70)).RaycastTarget = false;
        Label(familyPanel, "FamilyText", "Raise a family of your own: find it on the mode screen.", TC, new Vector2(0, -180), new Vector2(560, 60), 22, colour: UiTheme.MutedText);
        Button(familyPanel, "FamilyOk", "Great!", UiTheme.Green, BC, new Vector2(0, 30), new Vector2(260, 72), a.UnlockedFamilyMode_Off, IconKind.Check);
        return a;
    }

    private static SceneObject PausePanel(Canvas canvas, ANIMOBJ a, bool freeMode)
    {
        var (root, panel) = Popup(canvas, "PausePanel", new Vector2(640, 540), "Paused");
        root.AddComponent<PlayTweenOnEnable>();
        Label(panel, "QualityTitle", "Graphics", TC, new Vector2(0, -86), new Vector2(400, 30), 22, colour: UiTheme.MutedText);
        string[] names = ["Simple", "Good", "Fantastic"];
        a.qualityChange = new SceneObject[3];
        a.qualityChangeImg = [QualityOn, QualityOff];
        for (int i = 0; i < 3; i++)
        {
            int q = i;
            var b = Button(panel, "Quality" + names[i], names[i], UiColor.White, TC, new Vector2((i - 1) * 190, -150), new Vector2(176, 64), () => a.QualityChangeClick(q));
            b.SceneObject.GetComponent<Image>()!.Sprite = QualityOff;
            a.qualityChange[i] = b.SceneObject;
        }
        var resume = Button(panel, "Resume", "Resume", UiTheme.Green, TC, new Vector2(-150, -250), new Vector2(280, 72), a.Resume, IconKind.Play);
        resume.DefaultFocus = true;
        // Back (Esc, the pad's Menu or B) resumes, as the button does.
        root.GetComponent<Aquila.Game.Flow.PopupCloser>()!.closeButton = resume;
        var (options, _, _) = OptionsScreen.Build(canvas);
        Button(panel, "Options", "Settings", UiTheme.Sky, TC, new Vector2(150, -250), new Vector2(280, 72), () => options.SetActive(true), IconKind.Gear);
        var journal = JournalPopup.Build(canvas);
        Button(panel, "JournalButton", "Journal", UiTheme.Sky, TC, new Vector2(0, -336), new Vector2(280, 60), () => journal.SetActive(true), IconKind.Star);
        Button(panel, "Restart_On_Pause", "Restart", UiTheme.Amber, BL, new Vector2(30, 30), new Vector2(180, 68), freeMode ? a.Restart_FreeMood : a.Restart_On_Pause, IconKind.Retry);
        if (freeMode)
        {
            Button(panel, "Levels", "Levels", UiTheme.Sky, BC, new Vector2(0, 30), new Vector2(180, 68), a.Levels, IconKind.Star);
            Button(panel, "HomeFromPause", "Home", Slate, BR, new Vector2(-30, 30), new Vector2(180, 68), a.Home, IconKind.Home);
        }
        else
        {
            Button(panel, "HomeFromPause", "Home", Slate, BR, new Vector2(-30, 30), new Vector2(180, 68), a.Home, IconKind.Home);
        }
        return root;
    }
}

/// <summary>Turns a spinner on real time, so it moves while the game is paused.</summary>
public sealed class SpinImage : Behaviour
{
    public float DegreesPerSecond = -360f;

    public override void Update() => Transform.Rotate(new Vector3(0, 0, DegreesPerSecond * GameTime.UnscaledDeltaTime), Space.Self);
}
