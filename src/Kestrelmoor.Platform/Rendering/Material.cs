namespace Kestrelmoor.Platform;

/// <summary>How a surface is shaded. Renderers that share a mesh and a material are drawn together in one batch.</summary>
public sealed class Material
{
    public Material(string name) => Name = name;

    public string Name { get; }

    /// <summary>Tint multiplied with the vertex colours and the renderer's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Unlit surfaces show their colour as is (sky props, effects, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>Light the surface gives off itself; above 1 it glows through bloom when HDR is on.</summary>
    public float Emission { get; set; }

    /// <summary>Drawn after the opaque geometry with alpha blending and without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>The lit material used when a renderer names none.</summary>
    public static Material Default { get; } = new("Default");

    /// <summary>An unlit, alpha-blended material for effects.</summary>
    public static Material Effect { get; } = new("Effect") { Unlit = true, Transparent = true };

    public override string ToString() => $"Material '{Name}'";
}
