/*
 * Drives PlayerHealth through direct PlayerDeamage calls in a CreatureWorld and reads the result
 * from the slider, its fill colour and the log. Both tests start from Eagle(), which builds the
 * bar and the components that death acts on, and the caller must dispose the world it returns.
 * Time moves only when the test runs the host, so the colour checks depend on the running total of
 * seconds since the hit.
 */
using Aquila.Game.Creatures;
using Aquila.Game.Flight;
using Aquila.Platform.Physics;
using Aquila.Platform.UI;

namespace Aquila.Game.Tests.Creatures;

/// <summary>The eagle's health bar, its blink below 50 and the one game over.</summary>
public class EagleHealthTests
{
    /// <summary>
    /// The components are added in the build callback, so they exist before any of them starts; h
    /// is filled there and is valid once Open returns.
    /// </summary>
    private static (CreatureWorld W, PlayerHealth Health) Eagle(int max = 100)
    {
        PlayerHealth h = null!;
        var w = CreatureWorld.Open(x =>
        {
            var canvas = UiBuilder.Canvas();
            var slider = UiBuilder.Slider(canvas, "EagleHealth", 0, 1, 1, Vector2.Zero, Vector2.Zero, new Vector2(300, 40));
            x.Eagle.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(1, 0.5f, 1); });
            x.Eagle.AddComponent<My_AnimationHandler>();
            x.Eagle.AddComponent<FishController>();
            h = x.Eagle.AddComponent<PlayerHealth>(p => { p.slider = slider; p.maxHealth = max; });
        });
        return (w, h);
    }

    private static bool Red(PlayerHealth h) => h.FillImage()!.Color == UiColor.FromHex("#D9534F");

    [Fact]
    public void The_bar_starts_full_and_blinks_red_1_s_in_every_2_s_once_the_health_is_below_50()
    {
        var (w, h) = Eagle();
        using var _ = w;
        Assert.Equal(100f, h.slider!.MaxValue);
        Assert.Equal(100f, h.slider.Value);
        // 60 to 50 sits exactly on the limit and must not schedule the blink; the next hit, to 40,
        // must.
        h.currentHealth = 60;
        h.PlayerDeamage(10);
        Assert.Equal(50f, h.slider.Value);
        Assert.False(h.IsInvoking(nameof(PlayerHealth.Startaffect)));
        h.PlayerDeamage(10);
        Assert.True(h.IsInvoking(nameof(PlayerHealth.Startaffect)));
        // Checks fall at 0.4, 0.6, 1.6 and 2.6 s after the hit, either side of the colour changes
        // at 0.5, 1.5 and 2.5 s.
        w.Seconds(0.4);
        Assert.False(Red(h));
        w.Seconds(0.2);
        Assert.True(Red(h), "red 0.5 s after the hit");
        w.Seconds(1.0);
        Assert.False(Red(h), "white again after 1 s");
        w.Seconds(1.0);
        Assert.True(Red(h), "and red again 2 s after the first blink");
        Assert.False(h.IsDead);
    }

    [Fact]
    public void The_eagle_dies_once_and_takes_no_damage_after()
    {
        var (w, h) = Eagle();
        using var _ = w;
        h.currentHealth = 20;
        h.PlayerDeamage(10);
        h.PlayerDeamage(10);
        Assert.True(h.IsDead);
        Assert.True(My_AnimationHandler.isDeathTrue);
        Assert.False(w.Eagle.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(w.Eagle.GetComponent<FishController>()!.Enabled);
        // Neither a further hit nor a direct Death call may push the health below 0 or log a
        // second death.
        h.PlayerDeamage(10);
        h.Death();
        Assert.Equal(0, h.currentHealth);
        Assert.Equal(1, w.LogCount("Die Player"));
    }
}
