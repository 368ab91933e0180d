namespace Aquila.Game.Promotion;

/// <summary>How a promotion view shows the apps: one picked at random, or all in turn.</summary>
public enum PromotionType
{
    Static = 0,
    Dynamic = 1,
}
