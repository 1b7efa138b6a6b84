using Seafloor.Engine;
using Seafloor.Engine.Cameras;

namespace Seafloor.Game.Tutorial;

/// <summary>One task, event message or hint of the tutorial.</summary>
public sealed class TutorialThings
{
    public string name = "";
    public bool done;
    public int totalThingsNeed;
    public int curThing;
    public VirtualCamera? _camera;
    public SceneObject? Aerrow;
    public string textToShow = "";

    /// <summary>The panel text: counted tasks show their count.</summary>
    public string Text() =>
        totalThingsNeed < 2 ? textToShow : textToShow + " " + curThing + "/" + totalThingsNeed;
}
