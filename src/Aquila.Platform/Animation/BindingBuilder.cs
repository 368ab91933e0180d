namespace Aquila.Platform.Animation;

/// <summary>Track-to-slot maps for a set of clips sharing one binding.</summary>
internal static class BindingBuilder
{
    /// <summary>Collects the distinct paths of the clips, with the channels animated per path, and each clip's map.</summary>
    public static (string[] Paths, Channels[] Channels, Dictionary<PoseClip, int[]> Maps) Build(IEnumerable<PoseClip> clips)
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var paths = new List<string>();
        var chans = new List<Channels>();
        var maps = new Dictionary<PoseClip, int[]>(ReferenceEqualityComparer.Instance);
        foreach (var clip in clips)
        {
            if (clip is null || maps.ContainsKey(clip)) continue;
            var tracks = clip.Tracks;
            var map = new int[tracks.Count];
            for (int i = 0; i < tracks.Count; i++)
            {
                var tr = tracks[i];
                if (!index.TryGetValue(tr.Path, out int slot))
                {
                    slot = paths.Count;
                    index[tr.Path] = slot;
                    paths.Add(tr.Path);
                    chans.Add(Channels.None);
                }
                chans[slot] |= tr.Channels;
                map[i] = slot;
            }
            maps[clip] = map;
        }
        return (paths.ToArray(), chans.ToArray(), maps);
    }
}
