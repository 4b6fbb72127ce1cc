using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Rendering;

/// <summary>
/// How a surface looks: a shader kind, named colours and numbers, an optional texture. The kind
/// declares which colour names exist ("_Color" for lit, unlit and transparent, "_TintColor" for
/// transparent and additive, "_EmissionColor" for lit); setting another name adds it.
/// Colours are not clamped, so a colour darkened to a fifth and brightened five times comes back.
/// </summary>
public sealed class Material : IColorTarget, ISharedAsset<Material>
{
    public const string ColorProperty = "_Color";
    public const string TintColorProperty = "_TintColor";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string GlossinessProperty = "_Glossiness";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private ShaderKind _shader;

    public Material(ShaderKind shader = ShaderKind.Lit, string name = "")
    {
        Name = name;
        Shader = shader;
    }

    public Material(Color color, ShaderKind shader = ShaderKind.Lit, string name = "")
        : this(shader, name)
    {
        MainColor = color;
    }

    public string Name { get; set; }

    /// <summary>A lit, opaque material of one colour with an optional sheen.</summary>
    public static Material Lit(Color color, float gloss = 0f, string name = "")
    {
        return new Material(color, ShaderKind.Lit, name) { Glossiness = gloss };
    }

    public static Material Unlit(Color color, string name = "") => new(color, ShaderKind.Unlit, name);

    public ShaderKind Shader
    {
        get => _shader;
        set
        {
            _shader = value;
            foreach (string property in DeclaredColors(value))
            {
                if (!_colors.ContainsKey(property))
                {
                    _colors[property] = property == EmissionColorProperty ? Color.Black : Color.White;
                }
            }
        }
    }

    /// <summary>
    /// Draw both sides of each triangle. Off by default: only faces wound clockwise as seen (the
    /// front) are drawn, which halves the work for closed meshes; turn it on for open or
    /// inconsistently wound ones.
    /// </summary>
    public bool DoubleSided { get; set; }

    /// <summary>Multiplied into the colour; none draws the colour alone.</summary>
    public Texture2D? MainTexture { get; set; }

    /// <summary>Grows on every change, so a drawer can cache what it derives.</summary>
    public int Version { get; private set; }

    /// <summary>The "_Color" property (white when the material has none).</summary>
    public Color Color
    {
        get => GetColor(ColorProperty, Color.White);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The colour effects drive: "_TintColor" on additive materials, else "_Color".</summary>
    public string MainColorProperty => _shader == ShaderKind.Additive ? TintColorProperty : ColorProperty;

    public Color MainColor
    {
        get => GetColor(MainColorProperty, Color.White);
        set => SetColor(MainColorProperty, value);
    }

    public Color EmissionColor
    {
        get => GetColor(EmissionColorProperty, Color.Black);
        set => SetColor(EmissionColorProperty, value);
    }

    /// <summary>Strength of the sun's highlight, 0 (matte) to 1 (a bright sheen).</summary>
    public float Glossiness
    {
        get => GetFloat(GlossinessProperty);
        set => SetFloat(GlossinessProperty, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The colour the drawer uses: "_Color" times "_TintColor", each where present.</summary>
    public Color EffectiveColor
    {
        get
        {
            Color c = _colors.TryGetValue(ColorProperty, out Color main) ? main : Color.White;
            if (_colors.TryGetValue(TintColorProperty, out Color tint))
            {
                c *= tint;
            }

            return c;
        }
    }

    public bool HasColor(string name) => _colors.ContainsKey(name);

    /// <summary>The named colour, or clear black when the material has no such property.</summary>
    public Color GetColor(string name) => GetColor(name, Color.Clear);

    public void SetColor(string name, Color color)
    {
        _colors[name] = color;
        Version++;
    }

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    /// <summary>An independent copy (the texture is shared: textures are not copied with materials).</summary>
    public Material Clone()
    {
        var copy = new Material(_shader, Name) { MainTexture = MainTexture, DoubleSided = DoubleSided };
        foreach (KeyValuePair<string, Color> pair in _colors)
        {
            copy._colors[pair.Key] = pair.Value;
        }

        foreach (KeyValuePair<string, float> pair in _floats)
        {
            copy._floats[pair.Key] = pair.Value;
        }

        return copy;
    }

    public override string ToString() => $"Material {Name} ({_shader}, {EffectiveColor})";

    private Color GetColor(string name, Color fallback) => _colors.TryGetValue(name, out Color c) ? c : fallback;

    private static string[] DeclaredColors(ShaderKind kind) => kind switch
    {
        ShaderKind.Lit => new[] { ColorProperty, EmissionColorProperty },
        ShaderKind.Unlit => new[] { ColorProperty },
        ShaderKind.Transparent => new[] { ColorProperty, TintColorProperty },
        _ => new[] { TintColorProperty },
    };
}
