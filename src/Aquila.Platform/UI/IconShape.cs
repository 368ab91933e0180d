namespace Aquila.Platform.UI;

/// <summary>
/// A picture drawn by code: a signed distance (negative inside) over a [-1, 1] square with Y up,
/// which the renderer rasterises at the size it is drawn. The interface's own icons convert from
/// <see cref="IconKind"/>; a game makes its own pictures from a distance function. Shapes are
/// compared by reference, so keep each one in a field and reuse it.
/// </summary>
public sealed class IconShape
{
    private static readonly IconShape[] builtIn = Enum.GetValues<IconKind>().Select(k => new IconShape(k.ToString(), p => Icons.Distance(k, p))).ToArray();

    public IconShape(string name, Func<Vector2, float> distance)
    {
        ArgumentNullException.ThrowIfNull(distance);
        Name = string.IsNullOrEmpty(name) ? "icon" : name;
        Distance = distance;
    }

    public string Name { get; }

    /// <summary>Signed distance from a point of the [-1, 1] square (Y up) to the shape's edge.</summary>
    public Func<Vector2, float> Distance { get; }

    /// <summary>The shared shape of one of the interface's icons.</summary>
    public static IconShape Of(IconKind kind) => (uint)kind < (uint)builtIn.Length ? builtIn[(int)kind] : builtIn[0];

    public static implicit operator IconShape(IconKind kind) => Of(kind);

    public override string ToString() => $"Icon {Name}";
}
