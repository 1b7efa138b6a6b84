namespace Seafloor.Engine.Rendering;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>A world-space text label (rich-text tags like &lt;color&gt; and &lt;b&gt; are allowed and stripped or honoured by the painter).</summary>
public sealed class TextLabel : Component
{
    public string text = "";
    /// <summary>Height of a line in world units.</summary>
    public float size = 0.6f;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.Center;
    public bool richText = true;
}
