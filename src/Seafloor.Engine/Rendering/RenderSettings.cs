namespace Seafloor.Engine.Rendering;

public enum AmbientMode
{
    Flat,
    Trilight,
    Skybox,
}

/// <summary>Scene-wide look: linear fog, ambient light, sky colour, shadows. One per host (a service).</summary>
public sealed class RenderSettings
{
    public bool fog = true;
    public float fogStartDistance = 26f;
    public float fogEndDistance = 30f;
    public Color fogColor = Color.FromBytes(10, 60, 90);
    public AmbientMode ambientMode = AmbientMode.Flat;
    public Color ambientLight = new(0.35f, 0.45f, 0.6f);
    /// <summary>Trilight only: the horizon and ground terms (ambientLight is the sky term).</summary>
    public Color ambientEquatorColor = new(0.25f, 0.35f, 0.45f);
    public Color ambientGroundColor = new(0.12f, 0.16f, 0.2f);
    public Color skyColor = Color.FromBytes(10, 60, 90);
    public bool shadows = true;
    /// <summary>Direction the sun light travels, world space.</summary>
    public System.Numerics.Vector3 lightDirection = System.Numerics.Vector3.Normalize(new(-0.3f, -1f, 0.4f));
    public Color lightColor = new(0.9f, 0.95f, 1f);
    public float lightIntensity = 1f;

    public static RenderSettings Of(GameHost host)
    {
        var s = host.TryGetService<RenderSettings>();
        if (s == null) { s = new RenderSettings(); host.SetService(s); }
        return s;
    }
}
