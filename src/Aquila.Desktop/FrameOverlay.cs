using System.Globalization;
using Raylib_cs;

namespace Aquila.Desktop;

/// <summary>The F3 frame-time overlay: a graph of recent frame times with the renderer's counts.</summary>
internal sealed class FrameOverlay
{
    private const int History = 240;
    private readonly float[] frameMs = new float[History];
    private readonly float[] sorted = new float[History];
    private int head, filled;
    private string text = "";
    private int textAge;

    public bool Visible { get; set; }

    public void Record(double frameSeconds)
    {
        frameMs[head] = (float)(frameSeconds * 1000.0);
        head = (head + 1) % History;
        if (filled < History) filled++;
    }

    /// <summary>"Frame time over the last N frames: p50 ..., p95 ..." or null before any frame.</summary>
    public string? Summary()
    {
        if (filled < 2) return null;
        var s = new float[filled];
        Array.Copy(frameMs, s, filled);
        Array.Sort(s);
        return string.Create(CultureInfo.InvariantCulture,
            $"Frame time over the last {filled} frames: p50 {s[filled / 2]:0.0} ms, p95 {s[Math.Min(filled - 1, (int)(filled * 0.95))]:0.0} ms, max {s[^1]:0.0} ms.");
    }

    public void Draw(in RenderStats stats, double engineMs, double renderMs, bool instancing)
    {
        if (!Visible || filled == 0) return;
        if (--textAge <= 0)
        {
            // Text is rebuilt a few times a second so the overlay itself does not churn the heap each frame.
            textAge = 15;
            Array.Copy(frameMs, sorted, filled);
            Array.Sort(sorted, 0, filled);
            float p50 = sorted[filled / 2], p95 = sorted[Math.Min(filled - 1, (int)(filled * 0.95))];
            // The rate and the frame times come from the same recorded frames (raylib's own counter
            // averages other frames and disagrees with the graph).
            float total = 0f;
            for (int i = 0; i < filled; i++) total += frameMs[i];
            float fps = total > 0f ? 1000f * filled / total : 0f;
            var inv = CultureInfo.InvariantCulture;
            text = string.Create(inv, $"{fps:0} fps   frame {p50:0.0} ms (p95 {p95:0.0})   engine {engineMs:0.00} ms   draw {renderMs:0.00} ms\n")
                + string.Create(inv, $"cameras {stats.Cameras}   draw calls {stats.DrawCalls}   triangles {stats.Triangles / 1000.0:0.0}k\n")
                + string.Create(inv, $"terrain chunks {stats.Chunks}   instances {stats.Instances}   transparent {stats.Transparent}   particles {stats.Particles}   culled {stats.Culled}")
                + (instancing ? "" : "   (no instancing)");
        }
        // Top centre under the top banner's place: clear of the back button, the flight readout,
        // the radar and the on-screen controls along the bottom.
        const int w = 560, h = 150;
        int x = Math.Max(0, (Raylib.GetScreenWidth() - w) / 2), y = 58;
        Raylib.DrawRectangle(x, y, w, h, new Color(30, 42, 56, 225));
        Raylib.DrawText(text, x + 10, y + 8, 14, Color.White);
        // Graph: one bar per frame, green under 16.7 ms, amber under 33 ms, red above.
        int gx = x + 10, gy = y + h - 10, gh = 70;
        Raylib.DrawLine(gx, gy - (int)(gh * 16.7f / 50f), gx + History * 2, gy - (int)(gh * 16.7f / 50f), new Color(255, 255, 255, 70));
        for (int i = 0; i < filled; i++)
        {
            float ms = frameMs[(head - filled + i + History) % History];
            int bh = (int)MathF.Min(gh, gh * ms / 50f);
            var c = ms <= 16.7f ? new Color(92, 184, 92, 255) : ms <= 33.4f ? new Color(242, 169, 59, 255) : new Color(217, 83, 79, 255);
            Raylib.DrawRectangle(gx + i * 2, gy - bh, 2, bh, c);
        }
    }
}
