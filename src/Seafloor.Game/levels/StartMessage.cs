using Seafloor.Engine;
using Seafloor.Game.Core;
using Seafloor.Game.Tutorial;
using Seafloor.Game.World;

namespace Seafloor.Game.Levels;

/// <summary>
/// A floor's event message at the start of play (deep water, say): shown once play begins, finished for good when the
/// dome that answers it opens. A dome opened before (a later start of the level) finishes it without showing it.
/// </summary>
public sealed class StartMessage : Component
{
    public string message = "";
    public TutorialMain? tutorial;
    public CenterPoint? until;
    private bool _shown;

    protected override void OnFrame()
    {
        var t = tutorial;
        if (t == null || !enabled) return;
        if (until != null && !until.isLocked)
        {
            t.EventTutoComplete(message);
            enabled = false;
            return;
        }
        if (_shown || !UiManager.IsPlaying) return;
        _shown = true;
        t.ShowEventByName(message);
    }
}
