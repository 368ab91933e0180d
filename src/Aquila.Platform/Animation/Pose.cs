namespace Aquila.Platform.Animation;

/// <summary>A pose of the bound parts, with which channels hold a value.</summary>
internal sealed class Pose
{
    public Vector3[] Position = [];
    public Quaternion[] Rotation = [];
    public Vector3[] Scale = [];
    public Channels[] Has = [];

    public void Resize(int n)
    {
        if (Position.Length == n) return;
        Position = new Vector3[n];
        Rotation = new Quaternion[n];
        Scale = new Vector3[n];
        Has = new Channels[n];
    }

    /// <summary>The rest pose on every channel.</summary>
    public void SetRest(PartBinding b)
    {
        Array.Copy(b.RestPosition, Position, Position.Length);
        Array.Copy(b.RestRotation, Rotation, Rotation.Length);
        Array.Copy(b.RestScale, Scale, Scale.Length);
        Array.Fill(Has, Channels.Position | Channels.Rotation | Channels.Scale);
    }

    public void Clear() => Array.Clear(Has);

    public void CopyFrom(Pose o)
    {
        Array.Copy(o.Position, Position, Position.Length);
        Array.Copy(o.Rotation, Rotation, Rotation.Length);
        Array.Copy(o.Scale, Scale, Scale.Length);
        Array.Copy(o.Has, Has, Has.Length);
    }

    /// <summary>Writes the clip's channels at clip time <paramref name="t"/> into the slots of <paramref name="map"/>.</summary>
    public void Sample(PoseClip clip, int[] map, float t)
    {
        var tracks = clip.Tracks;
        int n = Math.Min(tracks.Count, map.Length);
        for (int i = 0; i < n; i++)
        {
            int s = map[i];
            if (s < 0) continue;
            var tr = tracks[i];
            if (tr.position.Length > 0) { Position[s] = PoseTrack.Sample(tr.position, t); Has[s] |= Channels.Position; }
            if (tr.rotation.Length > 0) { Rotation[s] = PoseTrack.Sample(tr.rotation, t); Has[s] |= Channels.Rotation; }
            if (tr.scale.Length > 0) { Scale[s] = PoseTrack.Sample(tr.scale, t); Has[s] |= Channels.Scale; }
        }
    }

    /// <summary>
    /// Moves this pose towards <paramref name="o"/> by <paramref name="w"/> on the channels <paramref name="o"/>
    /// holds; a channel only <paramref name="o"/> holds is taken as it is.
    /// </summary>
    public void BlendTowards(Pose o, float w)
    {
        if (w <= 0f) return;
        bool full = w >= 1f;
        for (int i = 0; i < Has.Length; i++)
        {
            var oh = o.Has[i];
            if (oh == 0) continue;
            var mine = Has[i];
            if ((oh & Channels.Position) != 0)
                Position[i] = full || (mine & Channels.Position) == 0 ? o.Position[i] : Vector3.Lerp(Position[i], o.Position[i], w);
            if ((oh & Channels.Rotation) != 0)
                Rotation[i] = full || (mine & Channels.Rotation) == 0 ? o.Rotation[i] : Platform.Rotation.Slerp(Rotation[i], o.Rotation[i], w);
            if ((oh & Channels.Scale) != 0)
                Scale[i] = full || (mine & Channels.Scale) == 0 ? o.Scale[i] : Vector3.Lerp(Scale[i], o.Scale[i], w);
            Has[i] = mine | oh;
        }
    }
}
