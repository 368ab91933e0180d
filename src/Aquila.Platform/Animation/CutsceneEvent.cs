namespace Aquila.Platform.Animation;

/// <summary>
/// Something a cutscene does at a time: send a message, set a parameter of an object's animator,
/// play a clip of its named-clip player, (de)activate it, or run a callback. The object is
/// <see cref="Target"/>, or else the one named <see cref="TargetName"/> (name or slash path, looked
/// up when the event fires among the loaded scenes' objects, inactive ones included).
/// </summary>
[Serializable]
public sealed class CutsceneEvent
{
    public float Time;
    public CutsceneAction Action;
    public SceneObject? Target;
    public string? TargetName;

    /// <summary>The message, parameter or clip name.</summary>
    public string? Name;

    /// <summary>The message's argument.</summary>
    public object? Argument;

    public float FloatValue;
    public int IntValue;
    public bool BoolValue;
    public Action? Callback;

    public override string ToString() => $"{Action} {Name} on {Target?.Name ?? TargetName} at {Time:0.###} s";
}

public enum CutsceneAction { SendMessage, SetFloat, SetInt, SetBool, SetTrigger, ResetTrigger, PlayClip, Activate, Deactivate, Callback }
