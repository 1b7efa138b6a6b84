using Seafloor.Engine;
using Seafloor.Engine.UI;

namespace Seafloor.Game.Shell;

/// <summary>
/// Shows the one line the save store gives while progress cannot be written, and lets the store try the file
/// again now and then even when the game itself is not changing anything.
/// </summary>
public sealed class SaveNotice : Component
{
    public SceneObject? banner;
    public Text? label;

    private string? _shown;

    /// <summary>The line on screen, null while saving works.</summary>
    public string? Shown => _shown;

    protected override void OnFrame()
    {
        var save = Host.Save;
        save.RetryUnwritten();
        var notice = save.WriteProblemNotice;
        if (ReferenceEquals(notice, _shown)) return;
        _shown = notice;
        if (label != null && notice != null) label.text = notice;
        banner?.SetActive(notice != null);
    }
}
