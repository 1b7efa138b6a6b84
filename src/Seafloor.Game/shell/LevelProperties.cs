using Seafloor.Engine;
using Seafloor.Engine.Rendering;

namespace Seafloor.Game.Shell;

/// <summary>Describes one level object: tutorial flag, camera rig, win / loss trigger, lighting.</summary>
public sealed class LevelProperties : Component
{
    public bool includesTutorial;
    /// <summary>The level's follow-camera rig; components that face the camera take its transform.</summary>
    public Component? cameraMain;
    public LevelPassFail? passFail;
    public LevelParameters? parameters;
    public EnvironmentRenderSettings? environmentRenderSettings;
    public Action? initLevelStuff;

    public void SetLevelSettings() => environmentRenderSettings?.SetMats(RenderSettings.Of(Host));
    public void SetRenderSettings() => SetLevelSettings();
    public void SetTutorialSteps() { }
    public void SetParameters() { }
}

/// <summary>A level's sky and ambient light; without a sky the whole asset is ignored.</summary>
public sealed class EnvironmentRenderSettings
{
    public Material? skyBox;
    public AmbientMode ambianceMode = AmbientMode.Flat;
    public Color ambianceColor = Color.White;
    /// <summary>The water's colour and the light from above, when the level has its own.</summary>
    public Color? fogColor;
    public Color? lightColor;

    /// <summary>A sea floor's water and light: the sky is the fog's colour, as deep water has no sky.</summary>
    public static EnvironmentRenderSettings Of(Shell.FloorLook look) => new()
    {
        skyBox = new Material("Water", look.fog),
        ambianceMode = AmbientMode.Flat,
        ambianceColor = look.ambient,
        fogColor = look.fog,
        lightColor = look.light,
    };

    public void SetMats(RenderSettings settings)
    {
        if (skyBox == null) return;
        settings.skyColor = skyBox.color;
        settings.ambientMode = ambianceMode;
        settings.ambientLight = ambianceColor;
        if (fogColor.HasValue) settings.fogColor = fogColor.Value;
        if (lightColor.HasValue) settings.lightColor = lightColor.Value;
    }
}

/// <summary>Level tuning container; nothing reads it yet.</summary>
public sealed class LevelParameters { }

public sealed class LevelPrefabs { }

public sealed class UpgradeParameter
{
    public List<Parameters> AllLevelUpgradeSystem = new();
}

public sealed class Parameters
{
    public string name = "";
    public int level;
    public int upgradeRequiredCoins;
    public int perKillCoins;
}
