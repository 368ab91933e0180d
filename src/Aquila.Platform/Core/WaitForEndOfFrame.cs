namespace Aquila.Platform;

/// <summary>Resumes after the late hooks of the current frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
