using System.Collections;
using Aquila.Game.Flight;
using Aquila.Game.Flow;
using Aquila.Game.Missions;
using Aquila.Platform.Physics;
using Aquila.Platform.UI;

namespace Aquila.Game.Creatures;

/// <summary>
/// The eagle's health bar, damage and death. The eagle is alive while its box collider is
/// enabled; the death switches the collider off, which also stops any later damage.
/// Below 50 health the bar blinks red for 1 s every 2 s.
/// </summary>
public class PlayerHealth : Behaviour
{
    public Slider? slider;
    public int maxHealth = 100;
    [NonSerialized] public int currentHealth;
    [NonSerialized] public ANIMOBJ? animObj;

    /// <summary>Set by the death; stands in for the box collider on an eagle that has none.</summary>
    [NonSerialized] private bool dead;

    public bool IsDead => dead || GetComponent<BoxCollider>() is { Enabled: false };

    public override void Start()
    {
        animObj = FindObjectOfType<ANIMOBJ>();
        currentHealth = maxHealth;
        if (slider != null)
        {
            slider.MaxValue = maxHealth;
            slider.Value = currentHealth;
        }
    }

    /// <summary>The eagle's damage entry point.</summary>
    public void PlayerDeamage(int demage)
    {
        if (IsDead) return;
        currentHealth -= demage;
        if (slider != null) slider.Value = currentHealth;
        if (animObj != null) animObj.PlayerDemageAffect();
        if (currentHealth >= 50) CancelInvoke(nameof(Startaffect));
        else InvokeRepeating(nameof(Startaffect), 0.5f, 2f);
        if (currentHealth <= 0) Death();
    }

    /// <summary>Ends the game, once.</summary>
    public void Death()
    {
        if (IsDead) return;
        dead = true;
        My_AnimationHandler.isDeathTrue = true;
        var handler = GetComponent<My_AnimationHandler>() ?? GetComponentInChildren<My_AnimationHandler>();
        handler?.Death_Animation();
        var box = GetComponent<BoxCollider>();
        if (box is not null) box.Enabled = false;
        var fish = GetComponent<FishController>();
        if (fish is not null) fish.Enabled = false;
        if (animObj != null) animObj.GameOverPanel();
        else Log.Warning("No level play manager in the scene: no game-over panel.", this);
        FindObjectOfType<SoundController>()?.GameOverSound();
        Log.Info("Die Player", this);
        var own = GetComponent<EnemyHealth>();
        if (own is not null) Destroy(own);
    }

    /// <summary>Called by the repeating blink call.</summary>
    public void Startaffect()
    {
        if (SceneObject.ActiveInHierarchy) StartRoutine(PowerIndicator());
    }

    /// <summary>The bar's fill red for 1 s, then white.</summary>
    public IEnumerator PowerIndicator()
    {
        var fill = FillImage();
        if (fill is not null) fill.Color = UiColor.FromHex("#D9534F");
        yield return new WaitForSeconds(1f);
        if (fill is not null) fill.Color = UiColor.White;
    }

    /// <summary>The slider's fill image: the first child of the first child of the first child, else its fill rectangle's image.</summary>
    public Image? FillImage()
    {
        if (slider == null) return null;
        var t = slider.Transform;
        for (int depth = 0; depth < 3 && t is not null; depth++) t = t.ChildCount > 0 ? t.GetChild(0) : null;
        return t?.SceneObject.GetComponent<Image>() ?? slider.FillRect?.SceneObject.GetComponent<Image>();
    }
}
