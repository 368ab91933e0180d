using Aquila.Platform;

namespace Aquila.Bench;

/// <summary>
/// A bare raylib frame drawn after each engine frame of a window benchmark (<see cref="ReplayedFrames"/>):
/// the same picture as the engine frame just drawn, without the engine's part.
/// </summary>
internal interface IBareFrame : IDisposable
{
    /// <summary>Draws and presents the frame for the engine's present moment.</summary>
    void Draw(Engine engine);

    /// <summary>The draw calls and triangles of the last frame drawn.</summary>
    int DrawCalls { get; }
    int Triangles { get; }
}
