using Seafloor.Engine;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Platform;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.UI;

namespace Seafloor.Game.View;

/// <summary>Switches the follow camera between the near and the wide view; low-memory devices keep the near view.</summary>
public sealed class ZoomInOut : Component
{
    /// <summary>Devices with this much memory or less get the fixed near view and no shadows.</summary>
    public const int LowMemoryMb = 4100;

    public VirtualCamera? _camera;
    public float zoomInFov = 60f;
    public float zoomOutFov = 90f;
    public float zoomSpeed = 10f;
    public bool zoomIn = true;
    public bool startZoom;
    public float curFov;
    public float nextFov;
    public float mul = 1f;
    public Image? zoomImg;
    public string zoomInSprite = "";
    public string zoomOutSprite = "";

    /// <summary>The player's choice, kept with the sound and vibration settings: 1 for the wide view.</summary>
    public const string ZoomOutKey = "ZoomOut";
    private bool _lowMemory;

    protected override void OnStart()
    {
        if (_camera == null) return;
        var device = Host.TryGetService<Device>();
        if (device != null && device.systemMemorySize <= LowMemoryMb)
        {
            _camera.fieldOfView = zoomInFov;
            zoomImg?.sceneObject.SetActive(false);
            RenderSettings.Of(Host).shadows = false;
            _lowMemory = true;
        }
        else if (Host.Settings.GetInt(ZoomOutKey, 0) == 1) _camera.fieldOfView = zoomOutFov;
        if (_camera.fieldOfView > zoomInFov)
        {
            zoomIn = false;
            if (zoomImg != null) zoomImg.sprite = zoomInSprite;
        }
    }

    public void ButtonToggleZoom()
    {
        if (_camera == null) return;
        bool wasIn = zoomIn;
        zoomIn = !zoomIn;
        curFov = _camera.fieldOfView;
        if (wasIn)
        {
            nextFov = zoomOutFov;
            mul = 1f;
            if (zoomImg != null) zoomImg.sprite = zoomInSprite;
        }
        else
        {
            nextFov = zoomInFov;
            mul = -1f;
            if (zoomImg != null) zoomImg.sprite = zoomOutSprite;
        }
        startZoom = true;
        if (!_lowMemory) Host.Settings.SetInt(ZoomOutKey, zoomIn ? 0 : 1);
    }

    protected override void OnFrame()
    {
        if (_camera == null) return;
        if (!startZoom)
        {
            // the chosen view holds whatever a shot or a close-up did to the follow camera meanwhile
            float chosen = zoomIn ? zoomInFov : zoomOutFov;
            if (_camera.fieldOfView != chosen) _camera.fieldOfView = chosen;
            return;
        }
        curFov += Time.deltaTime * zoomSpeed * mul;
        if (MathF.Abs(curFov - nextFov) <= 1f)
        {
            curFov = nextFov;
            startZoom = false;
        }
        _camera.fieldOfView = curFov;
    }
}
