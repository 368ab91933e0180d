/*
 * Fills and shows the objective panel and runs the timed feedback for hits, rewards and the family
 * egg steps. Methods that open the panel activate myObj and set GameTime.TimeScale to 0, so play
 * stays frozen until the closing code runs. Story text is built from the level's target record,
 * while family texts come from fixed strings or from callers. Flashes, star counting and button
 * holds run as routines started on this component. Laying and hatching each keep their own press
 * counter, which picks the scene slot and decides when the step is complete.
 */
using System.Collections;
using System.Globalization;
using Aquila.Game.Flow;
using Aquila.Platform.Animation;
using Aquila.Platform.Motion;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;

namespace Aquila.Game.Missions;

/// <summary>The objective screen and its texts, the damage flash, the reward text with its counting stars, and the egg buttons.</summary>
public partial class ANIMOBJ
{
    /// <summary>Opens the objective screen with time stopped; closed by <see cref="MyObjectiveScreen_Off"/>.</summary>
    public void MyObjectiveScreen()
    {
        myObj?.SetActive(true);
        GameTime.TimeScale = 0f;
        // In family step 2 the text already in objText stays; otherwise it is worked out again on
        // opening, so story kill counts are current.
        if (FamilyStep != 2) Level_Objectives();
        if (FamilyMode) skipBtn?.SetActive(false);
    }

    /// <summary>Sets the objective text and, for a leaf number of 0 or more, shows that family leaf and its marker.</summary>
    public void ForLeafsTextLvl_2(string text, int leaf)
    {
        if (objText != null) objText.Value = text;
        // A negative leaf means text only. The text is written before the leaf is looked up, so it
        // changes even when the lookup below fails.
        if (leaf < 0) return;
        var leafs = FindObjectOfType<FamilyMoodTargetsHandler>()?.leafs;
        if (leafs == null || leaf >= leafs.Length || leafs[leaf] is not { } o)
        {
            Log.Warning($"No family leaf {leaf.ToString(CultureInfo.InvariantCulture)} in this scene.", this);
            return;
        }
        if (o.GetComponent<MinimapMarker>() is { } marker) marker.Enabled = true;
        o.SetActive(true);
    }

    /// <summary>The story objective: kills of each kind against their targets, an empty line between.</summary>
    public void Level_Objectives()
    {
        if (StoryMode)
        {
            int level = StoryLevel();
            // The level is counted from zero here; the warning adds 1 to give the number a player
            // would use.
            if (RecordAt(level) is not { } r)
            {
                Log.Warning($"Story level {(level + 1).ToString(CultureInfo.InvariantCulture)} has no target record in this scene.", this);
                return;
            }
            if (objText != null) objText.Value = ObjectiveText(r);
            return;
        }
        // The stored canCome flag lets this text through once: at 0 the text is set and the flag
        // becomes 1. Later openings leave objText as it was until something stores 0 again.
        if (FamilyStep == 1 && SettingsStore.GetInt("canCome") == 0)
        {
            if (objText != null) objText.Value = "Find The Enemies And Kill Them ";
            Log.Info("not mine");
            SettingsStore.SetInt("canCome", 1);
        }
    }

    /// <summary>"killed/target", an empty line, "killed/target".</summary>
    public static string ObjectiveText(LevelTargetController r) =>
        r.killedEnemytype_1.ToString(CultureInfo.InvariantCulture) + "/" + r.enemytype_1.ToString(CultureInfo.InvariantCulture) + "\n\n" +
        r.killedEnemytype_2.ToString(CultureInfo.InvariantCulture) + "/" + r.enemyType_2.ToString(CultureInfo.InvariantCulture);

    public void ObjectiveTextHandler(string text)
    {
        if (objText != null) objText.Value = text;
    }

    public void TestObjective(string text)
    {
        if (objText != null) objText.Value = text;
        myObj?.SetActive(true);
        GameTime.TimeScale = 0f;
        Log.Info("not mine 2");
    }

    public void shortObjectivesBelow_1()
    {
        if (objText != null) objText.Value = "Your Patner was Eating The Food and Suddenly The Enemies Attacked & Take Your Partner Along With Them! ";
        myObj?.SetActive(true);
        GameTime.TimeScale = 0f;
        Log.Info("not mine 2");
    }

    public void shortObjectivesBelow_2() => StartRoutine(ShortObjective2());

    private IEnumerator ShortObjective2()
    {
        yield return new WaitForSeconds(18f);
        Log.Info("  mine");
        if (objText != null) objText.Value = "Go & Kill Them And Bring Your Partner Back To Home";
        myObj?.SetActive(true);
        GameTime.TimeScale = 0f;
        // There is no yield between the panel opening, the time stop and this flag, so all three
        // take effect in the same step of the routine.
        isEnablePlayer = true;
    }

    /// <summary>The red overlay for half a second; overlapping hits each run their own flash.</summary>
    public void PlayerDemageAffect() => StartRoutine(DamageFlash());

    private IEnumerator DamageFlash()
    {
        playerDemageAffect?.SetActive(true);
        yield return new WaitForSeconds(0.5f);
        playerDemageAffect?.SetActive(false);
    }

    /// <summary>Flashes the reward text in a random colour at a random place and counts 10 stars onto the total.</summary>
    public void ChangeColor_Of_Reward_Txt()
    {
        StartRoutine(RewardFlash());
        StartRoutine(scoreCounter(10));
    }

    private IEnumerator RewardFlash()
    {
        if (enemyKilledRewardTxt == null) yield break;
        enemyKilledRewardTxt.SetActive(true);
        int r = RandomRange.Range(-150, 150);
        var own = Transform.Position;
        // Only the horizontal place is random; the height comes from this component's own
        // position. An object without a UiRect is moved by its local position instead.
        if (enemyKilledRewardTxt.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = new Vector2(r, own.Y);
        else enemyKilledRewardTxt.Transform.LocalPosition = new Vector3(r, own.Y, own.Z);
        if (enemyKilledRewardTxt.GetComponent<Text>() is { } t && colors.Length > 0) t.Color = colors[RandomRange.Range(0, colors.Length)];
        yield return new WaitForSeconds(3f);
        enemyKilledRewardTxt.SetActive(false);
    }

    /// <summary>Adds <paramref name="reward"/> to the stored stars and counts the total up from the old one, a value per frame.</summary>
    public IEnumerator scoreCounter(int reward)
    {
        // The call takes the increment, not the new total, and the loop's start relies on that.
        // With 40 stars and a reward of 10, the total reads 50 and the text runs from 40 to 50,
        // eleven values. The store is updated before the first wait, so the count is display only.
        Constant.SetTotalStars(reward);
        int total = Constant.GetTotalStars();
        for (int i = total - reward; i <= total; i++)
        {
            yield return new WaitForSeconds(0.0005f);
            if (totalScoreTxt != null) totalScoreTxt.Value = i.ToString(CultureInfo.InvariantCulture);
        }
    }

    // ---- family: laying and hatching eggs (five presses each) ----

    public void GenrateEgg(int index)
    {
        // With an index of 1, each press moves the counter on by one, and presses 1 to 5 use slots
        // 0 to 4. Beyond 5 the method returns early, so completion cannot run again.
        indexClickForGen += index;
        int c = indexClickForGen;
        if (c >= 6 || c < 1) return;
        // A missing prefab or point skips only the egg; the press still counts towards the five.
        if (eggToBeInstan != null && c - 1 < pointOfGenEgg.Length && pointOfGenEgg[c - 1] is { } point)
            Instantiate(eggToBeInstan, point.Transform.Position, Transform.Rotation);
        if (eggBtn?.GetComponent<Button>() is { } button) StartRoutine(HoldButton(button, 3f));
        // Completion needs the counter to land on exactly 5, so a larger index could step over it.
        if (c == 5)
        {
            eggBtn?.SetActive(false);
            StartRoutine(GameCompleteAfter_3_());
            LevelsTargetHandler.UnlockNextFamilyLevel();
        }
        soundController?.EggGiving();
    }

    public void HetchingEggs(int index)
    {
        // Counts like the laying counter but separately: press 3 wakes the animator of
        // hetchingEggs[2] and sends off childsWalk[2]. Either array may be shorter than five; the
        // press still counts.
        indexClickForHetching += index;
        int c = indexClickForHetching;
        if (c >= 6 || c < 1) return;
        if (c - 1 < hetchingEggs.Length && hetchingEggs[c - 1]?.GetComponentInChildren<Animator>(true) is { } anim) anim.Enabled = true;
        if (c - 1 < childsWalk.Length && childsWalk[c - 1] is { } chick)
        {
            if (chick.GetComponent<PathMover>() is { } walk) walk.Enabled = true;
            chick.GetComponent<EggHatching>()?.ChildAnimWalk();
        }
        // The button is held for 6 seconds here against 3 for laying, which spaces out the
        // hatchings.
        if (hetchingBtn?.GetComponent<Button>() is { } button) StartRoutine(HoldButton(button, 6f));
        if (c == 5)
        {
            hetchingBtn?.SetActive(false);
            Log.Info("Lvl_4_Complete");
            StartRoutine(GameCompleteAfter_3_());
            LevelsTargetHandler.UnlockNextFamilyLevel();
        }
        soundController?.EggGiving();
    }

    private static IEnumerator HoldButton(Button button, float seconds)
    {
        // While the button is not interactable it takes no clicks, so one press cannot run
        // straight into the next.
        button.Interactable = false;
        yield return new WaitForSeconds(seconds);
        button.Interactable = true;
    }
}
