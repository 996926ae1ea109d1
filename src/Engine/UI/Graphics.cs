namespace Haulroad.Engine;

/// <summary>A drawable UI element on a <see cref="RectTransform"/>.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the element catches the pointer (and so blocks driving input under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}

public enum FillMethod
{
    /// <summary>The whole image.</summary>
    None,

    /// <summary>From the left edge, <see cref="Image.FillAmount"/> of the width.</summary>
    Horizontal,

    /// <summary>From the bottom edge.</summary>
    Vertical,

    /// <summary>A pie clockwise from the top.</summary>
    Radial,
}

/// <summary>A coloured or textured rectangle, optionally partly filled.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Texture2D? Texture { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = MathUtil.Clamp01(value);
    }

    /// <summary>Corner radius in canvas units, for panels and buttons.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keeps the texture's aspect ratio inside the rect.</summary>
    public bool PreserveAspect { get; set; }
}

public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>A label.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";

    /// <summary>Size in canvas units (pixels at 1080 lines).</summary>
    public float FontSize { get; set; } = 36;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Wraps words at the rect's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>A dark outline behind the glyphs for readability over the scene.</summary>
    public bool Outline { get; set; }
}
