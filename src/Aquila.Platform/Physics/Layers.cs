namespace Aquila.Platform.Physics;

/// <summary>
/// The 32 object layers (SceneObject.Layer) and their names. Names are per engine; the built-in
/// ones are always there, the game may name the others.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Ground = 15;

    /// <summary>Mask of every layer.</summary>
    public const int AllLayers = ~0;
    /// <summary>What queries hit by default: every layer but "ignore ray cast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    internal static string[] DefaultNames()
    {
        var n = new string[32];
        n[Default] = "Default";
        n[TransparentFX] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water";
        n[UI] = "UI";
        n[Ground] = "Ground";
        for (int i = 0; i < 32; i++) n[i] ??= "";
        return n;
    }

    private static readonly string[] fallback = DefaultNames();

    private static string[] Names => Engine.CurrentOrNull?.GetSystem<PhysicsWorld>().layerNames ?? fallback;

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        var names = Names;
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The layer's name, or "" for an unnamed or invalid layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>Names a layer for this engine (used by NameToLayer and GetMask).</summary>
    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or > 31) { Log.Error($"Layer {layer} is outside 0..31; its name was not set."); return; }
        Engine.Current.GetSystem<PhysicsWorld>().layerNames[layer] = name ?? "";
    }

    /// <summary>Mask of the named layers; an unknown name is logged and left out.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l < 0) { Log.Warning($"GetMask: there is no layer named '{n}'."); continue; }
            mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Mask of the given layer numbers.</summary>
    public static int MaskOf(params int[] layers)
    {
        int mask = 0;
        foreach (var l in layers) if (l is >= 0 and < 32) mask |= 1 << l;
        return mask;
    }
}

/// <summary>A set of layers as a bit mask; converts to and from int.</summary>
public readonly record struct LayerMask(int Value)
{
    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static int GetMask(params string[] names) => Layers.GetMask(names);
    public static int NameToLayer(string name) => Layers.NameToLayer(name);
    public static string LayerToName(int layer) => Layers.LayerToName(layer);
}
