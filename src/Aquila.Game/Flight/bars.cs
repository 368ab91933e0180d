using System.Collections;
using System.Globalization;
using Aquila.Game.Missions;
using Aquila.Platform.Animation;
using Aquila.Platform.UI;

namespace Aquila.Game.Flight;

/// <summary>
/// The eagle's hunger-and-thirst value (0-100) on a slider with a numeric label: ticks down, warns
/// when low, ends the game at 0 and can be refilled.
/// </summary>
public class bars : Behaviour
{
    public Slider? Hunger_Thurst;
    public Slider? hungerfill;
    public SceneObject? ThBtn;
    public Text? counttext;
    public float HungerThurst = 100f;
    public float maxHingerThrust = 100f;
    public float Hunger_ThurstDecreasingFactor = 1f;
    /// <summary>The warning animation, switched on while the value is low.</summary>
    public Behaviour? anim;
    public UIHandler? uihandl;
    public Animator? text;
    public SceneObject? txt;
    public bool isThirstyDown;

    /// <summary>Seconds between hunger ticks and before the first; 0 leaves the schedule to the scene.</summary>
    public float tickEvery;

    [NonSerialized] private int shownValue = int.MinValue;
    /// <summary>Hunger reached 0: the game is over and further ticks change nothing.</summary>
    [NonSerialized] private bool starved;

    public override void Start()
    {
        if (tickEvery > 0f) InvokeRepeating(nameof(HTBARS), tickEvery, tickEvery);
    }

    /// <summary>One hunger tick: value down, warnings by level, game over at 0.</summary>
    public void HTBARS()
    {
        if (starved) return;
        HungerThurst -= Hunger_ThurstDecreasingFactor;
        StartRoutine(MyCoroutine());
        Show();
    }

    /// <summary>Takes <paramref name="amount"/> off at once (a crash), with the warnings and the game over of a tick.</summary>
    public void Hurt(float amount)
    {
        if (starved) return;
        HungerThurst -= amount;
        Show();
    }

    /// <summary>The slider and label for the value, the low warnings, and the game over at 0.</summary>
    private void Show()
    {
        float shown = Math.Clamp(HungerThurst, 0f, 100f);
        if (Hunger_Thurst != null)
        {
            Hunger_Thurst.Value = HungerThurst;
            shown = Hunger_Thurst.Value;
        }
        Label(HungerThurst);
        if (shown < 30f)
        {
            txt?.SetActive(true);
            if (anim != null) anim.Enabled = true;
            text?.SetBool("ActiveBool", true);
        }
        else if (anim != null) anim.Enabled = false;
        if (shown == 0f)
        {
            HungerThurst = 0f;
            starved = true;
            uihandl?.GameOver();
            CancelInvoke(nameof(HTBARS));
        }
        if (shown >= 20f)
        {
            txt?.SetActive(false);
            text?.SetBool("ActiveBool", false);
        }
        if (shown == 100f)
        {
            HungerThurst = 100f;
            ThBtn?.SetActive(false);
        }
    }

    public void fullheath()
    {
        HungerThurst += 25f;
        if (Hunger_Thurst != null) Hunger_Thurst.Value = HungerThurst;
        Label(HungerThurst);
    }

    public void hungerbarfill()
    {
        HungerThurst = HungerThurst < maxHingerThrust ? MathF.Min(HungerThurst + 0.1f, maxHingerThrust) : maxHingerThrust;
        Label(HungerThurst);
    }

    private void Label(float value)
    {
        if (counttext == null) return;
        int whole = (int)MathF.Round(value);
        if (whole == shownValue) return;
        shownValue = whole;
        counttext.Value = whole.ToString("0", CultureInfo.InvariantCulture) + " /100";
    }

    public void IsThirstBtnDown() => isThirstyDown = true;
    public void IsThirstBtnUp() => isThirstyDown = false;

    public IEnumerator MyCoroutine()
    {
        yield return new WaitForSeconds(5f);
        Log.Info("MyCoroutine is now finished.");
    }
}
