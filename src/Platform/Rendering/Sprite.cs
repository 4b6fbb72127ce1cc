using System.Numerics;

namespace Frostpeak.Platform.Rendering;

/// <summary>A part of a texture: a rectangle in pixels (from the bottom-left) and a pivot in fractions of that rectangle.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, string name = "")
    {
        Texture = texture;
        Rect = ClampToTexture(rect, texture);
        Pivot = pivot;
        Name = name;
    }

    public Texture2D Texture { get; }

    /// <summary>The rectangle in the texture's pixels, x, y from the bottom-left.</summary>
    public Rect Rect { get; }

    /// <summary>The pivot in fractions of the rectangle: (0.5, 0.5) is its centre.</summary>
    public Vector2 Pivot { get; }

    public string Name { get; }

    /// <summary>The rectangle in texture coordinates (0..1, from the bottom-left).</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>A sprite of the whole texture with its pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, string name = "") => new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), name);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, string name = "") => new(texture, rect, pivot, name);

    public override string ToString() => $"Sprite {Name} {Rect} of {Texture}";

    private static Rect ClampToTexture(Rect rect, Texture2D texture)
    {
        float x = Math.Clamp(rect.X, 0f, texture.Width);
        float y = Math.Clamp(rect.Y, 0f, texture.Height);
        float w = Math.Clamp(rect.Width, 0f, texture.Width - x);
        float h = Math.Clamp(rect.Height, 0f, texture.Height - y);
        return new Rect(x, y, w, h);
    }
}
