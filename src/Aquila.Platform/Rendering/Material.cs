namespace Aquila.Platform.Rendering;

/// <summary>How a surface mixes with what is behind it.</summary>
public enum BlendMode
{
    /// <summary>Solid, writes depth.</summary>
    Opaque,
    /// <summary>Alpha blended, drawn after the solid surfaces from back to front.</summary>
    Transparent,
    /// <summary>Added to what is behind (glows, fire), drawn with the transparent surfaces.</summary>
    Additive,
}

/// <summary>A code-made texture: RGBA pixels row by row from the top-left. Bump <see cref="Version"/> after editing the pixels.</summary>
public sealed class TextureData
{
    public TextureData(int width, int height, Rgba[]? pixels = null, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Width = width;
        Height = height;
        Name = name;
        if (pixels is not null && pixels.Length != width * height)
        {
            Log.Warning($"Texture '{name}': {pixels.Length} pixels for {width} x {height}; it was cleared to white.");
            pixels = null;
        }
        Pixels = pixels ?? Enumerable.Repeat(Rgba.White, width * height).ToArray();
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public Rgba[] Pixels { get; }
    /// <summary>Smooth (bilinear) sampling; off gives crisp pixels.</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>Repeat outside 0..1 (otherwise clamp to the edge).</summary>
    public bool Repeat { get; set; } = true;
    public int Version { get; private set; }

    public Rgba this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }

    public void MarkChanged() => Version++;

    /// <summary>A round spot fading to transparent at the rim (the default particle look).</summary>
    public static TextureData SoftCircle(int size = 32)
    {
        var t = new TextureData(size, size, null, "SoftCircle");
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = Mathx.Clamp01(1f - d);
                t[x, y] = new Rgba(255, 255, 255, (byte)(a * a * (3 - 2 * a) * 255));
            }
        t.Repeat = false;
        return t;
    }
}

/// <summary>
/// How a mesh is drawn: a colour multiplied with the vertex colours (and the texture, if any),
/// blending, lighting and fog. Shared like an asset: renderers that share one material (and one
/// mesh) are drawn together in one instanced call.
/// </summary>
public sealed class Material
{
    public Material() { }

    public Material(Rgba colour, string name = "Material")
    {
        Colour = colour;
        Name = name;
    }

    public string Name { get; set; } = "Material";
    public Rgba Colour { get; set; } = Rgba.White;
    public TextureData? Texture { get; set; }
    public BlendMode Blend { get; set; } = BlendMode.Opaque;
    /// <summary>Shows the colours as they are, without sun or ambient light.</summary>
    public bool Unlit { get; set; }
    /// <summary>Draws both sides of each triangle (leaves, flat cards, water seen from below).</summary>
    public bool DoubleSided { get; set; }
    /// <summary>Fades into the fog with distance (off for sky decorations such as clouds).</summary>
    public bool ReceiveFog { get; set; } = true;

    /// <summary>Drawn with the transparent pass: blended, or opaque with a colour alpha below 1.</summary>
    public bool IsTransparent => Blend != BlendMode.Opaque || Colour.A < 255;

    public static Material Lit(Rgba colour, string name = "Material") => new(colour, name);
    public static Material Lit(string hex, string name = "Material") => new(Rgba.FromHex(hex), name);
    public static Material Transparent(Rgba colour, string name = "Transparent") => new(colour, name) { Blend = BlendMode.Transparent };

    public override string ToString() => Name;
}
