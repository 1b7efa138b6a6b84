namespace Seafloor.Engine.UI;

/// <summary>A screen-space root of UI elements; higher sortOrder draws on top and is hit first.</summary>
public sealed class Canvas : Component
{
    public int sortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            if (events != null) events.unsorted = true;
        }
    }
    private int _sortOrder;
    // the event system it is registered with, told when the order changes
    internal EventSystem? events;
    /// <summary>Its buttons take the key focus only when asked (the play screen's, so keys walk the diver).</summary>
    public bool focusWhenAsked;
    /// <summary>The button the focus lands on when this canvas takes it (its main choice); else the first in reading order.</summary>
    public Button? firstFocus;
    /// <summary>Canvases of one nonzero group share a scale at a large UI size: the largest, up to the size asked, at
    /// which none of their top-level elements run into each other (the play screen's corners).</summary>
    public int layoutGroup;
    /// <summary>The group's scale for this frame, set by the event system; 0 until worked out.</summary>
    public float groupScale { get; internal set; }
    /// <summary>Pixels at the screen's top this canvas keeps clear (a top bar drawn over it); its elements lay out below.</summary>
    public float reservedTop;
    // of its tree (shown, not under a nested canvas) in scene order: the buttons, and what may take the pointer;
    // kept until something on it changes, or the scene's UI version moves
    // from the shelf, given back with the canvas's tree: the next level's canvases take the last level's arrays
    internal readonly ShelfList<Button> buttons = new();
    internal readonly ShelfList<SceneObject> pointerTargets = new();
    internal bool treeDirty = true;

    internal override void GiveBackLists()
    {
        buttons.GiveBack();
        pointerTargets.GiveBack();
        treeDirty = true;
    }
    internal int treeVersion = -1;
    internal Scene? treeScene;
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Pixels per reference unit for a screen size (the reference resolution scaled to fit).</summary>
    public static float ScaleFor(int screenWidth, int screenHeight) =>
        MathF.Max(0f, MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight));

    /// <summary>Pixels per reference unit with the player's UI size: the one factor layout and painting both use.</summary>
    public static float ScaleFor(GameHost host, int screenWidth, int screenHeight) => ScaleFor(screenWidth, screenHeight) * host.UiScale;

    /// <summary>Pixels per reference unit for this host's screen, at the player's UI size.</summary>
    public float scale => ScaleFor(Host, Host.ScreenWidth, Host.ScreenHeight);

    // the tree walk only when the tree moved; whether each element takes the pointer or the focus is asked every time
    internal Canvas Tree()
    {
        var scene = sceneObject.Scene;
        int version = scene?.UiVersion ?? 0;
        if (!treeDirty && treeVersion == version && treeScene == scene) return this;
        buttons.Clear();
        pointerTargets.Clear();
        Gather(transform);
        treeDirty = false;
        treeVersion = version;
        treeScene = scene;
        return this;
    }

    private void Gather(Transform t)
    {
        var o = t.sceneObject;
        if (!o.ActiveInHierarchy) return;
        // a nested canvas is its own layer
        if (t != transform && o.GetComponent<Canvas>() is { isActiveAndEnabled: true }) return;
        if (o.GetComponent<Button>() is { } b) buttons.Add(b);
        if (EventSystem.MayTakePointer(o)) pointerTargets.Add(o);
        for (int i = 0; i < t.childCount; i++) Gather(t.GetChild(i));
    }

    protected internal override void OnEnable() => EventSystem.Of(Host).Register(this);
    protected internal override void OnDisable() => EventSystem.Of(Host).Unregister(this);
}
