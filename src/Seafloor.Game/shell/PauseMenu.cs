using Seafloor.Engine;
using Seafloor.Game.Core;

namespace Seafloor.Game.Shell;

/// <summary>
/// Pause that pauses: game time stops (machines, helpers, air, routines and tweens all run on it) and the joystick
/// is held; the panel offers Resume, Settings and Quit.
/// </summary>
public sealed class PauseMenu : Component
{
    public SceneObject? panel;
    public SceneObject? settings;

    public bool isPaused { get; private set; }

    private float _scaleBefore = 1f;
    private bool _stickBefore;

    public void ButtonPause()
    {
        if (isPaused) return;
        isPaused = true;
        _scaleBefore = Time.timeScale > 0f ? Time.timeScale : 1f;
        Time.timeScale = 0f;
        var stick = UiManager.Instance?.dragController;
        if (stick != null)
        {
            _stickBefore = stick.enabled;
            stick.directionTouch = System.Numerics.Vector2.Zero;
            stick.enabled = false;
        }
        panel?.SetActive(true);
    }

    public void ButtonResume()
    {
        if (!isPaused) return;
        isPaused = false;
        // a slow-motion moment caught by the pause ends with it
        Time.timeScale = _scaleBefore < 1f ? 1f : _scaleBefore;
        var stick = UiManager.Instance?.dragController;
        if (stick != null) stick.enabled = _stickBefore;
        panel?.SetActive(false);
        settings?.SetActive(false);
    }

    /// <summary>Settings take the pause menu's place, so its buttons do not show through; it comes back when they close.</summary>
    public void ButtonSettings()
    {
        settings?.SetActive(true);
        if (settings != null) panel?.SetActive(false);
    }

    /// <summary>Everything is already stored at the moment it changed, so the program may simply end.</summary>
    public void ButtonQuit() => Host.QuitRequested = true;

    protected override void OnFrame()
    {
        // nothing may start game time again while paused
        if (isPaused && Time.timeScale != 0f) Time.timeScale = 0f;
        // settings close by their own button or by Cancel: either way the pause menu returns
        if (isPaused && panel != null && settings != null && panel.activeSelf == settings.activeSelf) panel.SetActive(!settings.activeSelf);
    }

    protected override void OnDisable()
    {
        if (isPaused) ButtonResume();
    }
}
