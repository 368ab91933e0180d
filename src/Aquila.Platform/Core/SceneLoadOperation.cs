using System.Collections;

namespace Aquila.Platform;

/// <summary>A background scene load: progress up to 0.9 while building, 1 once activated.</summary>
public sealed class SceneLoadOperation : IWaitCondition
{
    internal SceneLoadOperation(SceneEntry entry, int index)
    {
        Entry = entry;
        Index = index;
    }

    internal SceneEntry Entry { get; }
    internal int Index { get; }
    internal Scene? Scene;
    internal IEnumerator<float>? Steps;
    internal SceneBuildContext? Context;
    internal bool Built;
    internal bool Started;

    public string SceneName => Entry.Name;
    public float Progress { get; internal set; }

    /// <summary>Done: the scene is active, or building it failed (see <see cref="Failed"/>).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The build threw; the old scene stays. <see cref="Error"/> says why.</summary>
    public bool Failed { get; internal set; }
    public string? Error { get; internal set; }
    public bool KeepWaiting => !IsDone;

    /// <summary>When false, the built scene waits at 0.9 until this is set.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<SceneLoadOperation>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}
