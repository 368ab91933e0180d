using Aquila.Platform.Rendering;

namespace Aquila.Game.Content;

/// <summary>One of the four eagle looks: a material per part group.</summary>
public sealed class EagleLook
{
    public EagleLook(string name, string body, string wing, string wingTip, string head, string beak, string tail)
    {
        Name = name;
        Materials = new Material[7];
        Materials[(int)EaglePartGroup.Body] = Material.Lit(body, name + " body");
        Materials[(int)EaglePartGroup.Wing] = Material.Lit(wing, name + " wing");
        Materials[(int)EaglePartGroup.WingTip] = Material.Lit(wingTip, name + " wing tip");
        Materials[(int)EaglePartGroup.Head] = Material.Lit(head, name + " head");
        Materials[(int)EaglePartGroup.Beak] = Material.Lit(beak, name + " beak");
        Materials[(int)EaglePartGroup.Eye] = Material.Lit("#1B1B1B", name + " eye");
        Materials[(int)EaglePartGroup.Tail] = Material.Lit(tail, name + " tail");
    }

    public string Name { get; }
    public Material[] Materials { get; }
    public Material this[EaglePartGroup g] => Materials[(int)g];

    /// <summary>The looks in eagle order: the free bald eagle, then golden, harpy-grey and snowy.</summary>
    public static readonly EagleLook[] All =
    [
        new("Bald Eagle", body: "#4E342E", wing: "#3E2A24", wingTip: "#2A1C18", head: "#F5F5F5", beak: "#F5B50A", tail: "#F2F2F2"),
        new("Golden Eagle", body: "#7A4B24", wing: "#6B4020", wingTip: "#3B2412", head: "#D9A441", beak: "#E8A317", tail: "#5A3A1E"),
        new("Harpy Eagle", body: "#6E7478", wing: "#4C5257", wingTip: "#2E3236", head: "#C9CED3", beak: "#3A3A3A", tail: "#41464A"),
        new("Snowy Eagle", body: "#ECEFF1", wing: "#D5DDE1", wingTip: "#56606A", head: "#FFFFFF", beak: "#F5B50A", tail: "#E3E8EB"),
    ];
}

/// <summary>Which colour group a part of the eagle belongs to; a look gives each group a material.</summary>
public enum EaglePartGroup { Body, Wing, WingTip, Head, Beak, Eye, Tail }
