using Seafloor.Engine.Rendering;

namespace Seafloor.Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A UI text; rich-text tags are allowed when richText is on.</summary>
public sealed class Text : Component
{
    public string text = "";
    public float fontSize = 28f;
    public Color color = Color.White;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool richText = true;
    public bool bold;
    public bool raycastTarget;
    /// <summary>Breaks the text into lines at spaces to fit its box's width before shrinking it.</summary>
    public bool wrap;
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

/// <summary>A UI image: a named sprite (drawn as a shape by the painter) or a plain colour, optionally filled partly.</summary>
public sealed class Image : Component
{
    /// <summary>Sprite name ("panel", "button", "coin", "icon_Wood", "ring", "knob", "hand", …); empty draws a rounded rect.</summary>
    public string sprite = "";
    public Color color = Color.White;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0 fills from the left / bottom / top of the circle.</summary>
    public int fillOrigin;
    public float fillAmount = 1f;
    public bool raycastTarget = true;
    /// <summary>Corner radius in reference units.</summary>
    public float cornerRadius = 12f;
    /// <summary>Degrees the sprite is turned clockwise on screen, for sprites that point (0: up).</summary>
    public float angle;
}

/// <summary>A UI picture of a texture by name (or a plain colour).</summary>
public sealed class RawImage : Component
{
    public string texture = "";
    public Color color = Color.White;
    public bool raycastTarget = true;
}

/// <summary>A pressable element; onClick runs on release over it while interactable.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly SceneEvent onClick = new();
    public bool interactable = true;

    private bool _hovered;

    /// <summary>For the painter: pointer is over it / held down on it.</summary>
    public bool isHovered
    {
        get
        {
            if (sceneObject?.Scene?.Host.GetStage<EventSystem>() is { } events) events.RefreshHover();
            return _hovered;
        }
        internal set => _hovered = value;
    }
    public bool isPressed { get; internal set; }

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => isPressed = interactable;
    void IPointerUpHandler.OnPointerUp(PointerEventData e) => isPressed = false;

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (interactable && isActiveAndEnabled) onClick.Invoke();
    }
}
