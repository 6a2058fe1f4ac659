namespace BusBay.Engine.Rendering;

public enum MaterialKind
{
    /// <summary>Lit by the sun, the hemisphere ambient and the point lights; fogged.</summary>
    Lit,
    /// <summary>Drawn in its own colours only (lamps, signs, glowing markers); fogged.</summary>
    Unlit,
    /// <summary>A sky: a vertical gradient of <see cref="Material.SkyTop"/>, <see cref="Material.SkyHorizon"/>
    /// and <see cref="Material.SkyBottom"/> with clouds; "_Rotation" turns it.</summary>
    Sky,
}

/// <summary>How a surface looks: a main colour multiplied with the mesh's vertex colours, and named float properties.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name, Rgba color, MaterialKind kind = MaterialKind.Lit)
    {
        Name = name;
        Color = color;
        Kind = kind;
    }

    public string Name { get; set; }

    /// <summary>The main colour; its alpha makes the surface see-through.</summary>
    public Rgba Color { get; set; }

    public MaterialKind Kind { get; set; }

    /// <summary>Light the surface gives off by itself, added to the lit colour.</summary>
    public Rgba Emission { get; set; } = Rgba.Black;

    public Rgba SkyTop { get; set; } = new(0.32f, 0.55f, 0.88f);
    public Rgba SkyHorizon { get; set; } = new(0.80f, 0.88f, 0.95f);
    public Rgba SkyBottom { get; set; } = new(0.55f, 0.60f, 0.62f);

    /// <summary>How cloudy a sky is, 0 to 1.</summary>
    public float Clouds { get; set; } = 0.4f;

    public bool IsTransparent => Color.A < 0.999f;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>A copy with the same colour and properties, for one renderer of its own.</summary>
    public Material Clone()
    {
        var m = new Material(Name + " (own)", Color, Kind)
        {
            Emission = Emission,
            SkyTop = SkyTop,
            SkyHorizon = SkyHorizon,
            SkyBottom = SkyBottom,
            Clouds = Clouds,
        };
        foreach (var (k, v) in _floats) m._floats[k] = v;
        return m;
    }
}
