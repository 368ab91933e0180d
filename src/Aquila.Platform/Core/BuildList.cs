using System.Collections;

namespace Aquila.Platform;

/// <summary>The scenes the game can load, in build order (the index is the position).</summary>
public sealed class BuildList : IEnumerable<SceneEntry>
{
    private readonly List<SceneEntry> entries = new();

    public BuildList Add(string name, Action<SceneBuildContext> build) =>
        Add(name, ctx => { build(ctx); return null; });

    public BuildList Add(string name, SceneBuilder builder)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is in the build list twice.", nameof(name));
        entries.Add(new SceneEntry(name, builder));
        return this;
    }

    public int Count => entries.Count;
    public SceneEntry this[int index] => entries[index];

    public int IndexOf(string name)
    {
        for (int i = 0; i < entries.Count; i++) if (entries[i].Name == name) return i;
        return -1;
    }

    public IEnumerator<SceneEntry> GetEnumerator() => entries.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

public sealed record SceneEntry(string Name, SceneBuilder Builder);

/// <summary>
/// Builds a scene's objects. It may return steps: each yielded value is the fraction of the build
/// done so far (0..1), and a background load runs one step per frame. Heavy pure-data work may run
/// on a worker thread while the builder keeps yielding; objects are created on the main thread.
/// </summary>
public delegate IEnumerable<float>? SceneBuilder(SceneBuildContext context);
