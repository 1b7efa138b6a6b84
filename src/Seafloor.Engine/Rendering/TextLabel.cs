namespace Seafloor.Engine.Rendering;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>A world-space text label (rich-text tags like &lt;color&gt; and &lt;b&gt; are allowed; see <see cref="RichText"/>).</summary>
public sealed class TextLabel : Component
{
    public string text = "";
    /// <summary>Height of a line in world units.</summary>
    public float size = 0.6f;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.Center;
    public bool richText = true;
    /// <summary>The sprite drawn before the text (a kind's icon, the coin); empty for none.</summary>
    public string icon = "";
    /// <summary>Drawn in screen space at the projected point instead of as a world quad.</summary>
    public bool screenSpace;

    protected internal override void OnEnable() => RenderList.Of(Host).Add(this);
    protected internal override void OnDisable() => RenderList.Of(Host).Remove(this);
}
