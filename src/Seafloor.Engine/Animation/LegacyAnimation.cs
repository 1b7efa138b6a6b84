using System.Numerics;
using Seafloor.Engine.Maths;
using Seafloor.Engine.UI;

namespace Seafloor.Engine.Animation;

public enum LegacyEffect
{
    /// <summary>Scale bumps up by strength and back.</summary>
    Bump,
    /// <summary>UI image or text alpha blinks out and back twice (strength is not used).</summary>
    Blink,
    /// <summary>Scale grows from 0 to its rest value, overshooting a little.</summary>
    PopIn,
    /// <summary>Slow sway of rotation about the local z axis, strength × 45 degrees each way (working helpers, plants).</summary>
    Sway,
}

/// <summary>One procedural clip with Play / Stop. Stopping, or reaching the end, puts the object back at rest.</summary>
public sealed class LegacyAnimation : Component
{
    public AnimationClip clip = new("bump", 0.3f, false);
    public LegacyEffect effect = LegacyEffect.Bump;
    public float strength = 0.2f;
    public bool playOnStart;

    public bool isPlaying { get; private set; }
    public float time { get; private set; }

    // the pose the effect starts from and returns to
    private Vector3 _restScale;
    private Quaternion _restRotation;
    private float _restAlpha;
    private Image? _image;
    private Text? _text;

    protected internal override void OnStart()
    {
        if (playOnStart) Play();
    }

    public void Play()
    {
        if (!isPlaying) CaptureRest();
        isPlaying = true;
        time = 0f;
        Apply(0f);
    }

    public void Stop()
    {
        if (!isPlaying) return;
        isPlaying = false;
        time = 0f;
        Apply(1f);
    }

    protected internal override void OnFrame()
    {
        if (!isPlaying) return;
        float len = clip.length;
        time += Time.deltaTime;
        if (len <= 0f || (!clip.loop && time >= len))
        {
            isPlaying = false;
            time = 0f;
            Apply(1f);
            return;
        }
        if (clip.loop) time %= len;
        Apply(time / len);
    }

    protected internal override void OnDisable()
    {
        // a hidden animation stops at rest rather than freezing mid-bump
        Stop();
    }

    private void CaptureRest()
    {
        _restScale = transform.localScale;
        _restRotation = transform.localRotation;
        _image = GetComponent<Image>();
        _text = _image == null ? GetComponent<Text>() : null;
        _restAlpha = _image != null ? _image.color.a : _text != null ? _text.color.a : 1f;
    }

    private void Apply(float u)
    {
        bool end = u >= 1f;
        switch (effect)
        {
            case LegacyEffect.Bump:
                transform.localScale = end ? _restScale : _restScale * (1f + strength * MathF.Sin(MathF.PI * u));
                break;
            case LegacyEffect.PopIn:
            {
                float s = end ? 1f : 1f + 2.70158f * MathF.Pow(u - 1f, 3f) + 1.70158f * MathF.Pow(u - 1f, 2f);
                transform.localScale = end ? _restScale : _restScale * s;
                break;
            }
            case LegacyEffect.Sway:
            {
                float deg = end ? 0f : strength * 45f * MathF.Sin(MathF.Tau * u);
                transform.localRotation = end ? _restRotation : _restRotation * MathX.Euler(0f, 0f, deg);
                break;
            }
            case LegacyEffect.Blink:
            {
                float a = end ? _restAlpha : _restAlpha * (0.5f + 0.5f * MathF.Cos(2f * MathF.Tau * u));
                if (_image != null) { var c = _image.color; c.a = a; _image.color = c; }
                else if (_text != null) { var c = _text.color; c.a = a; _text.color = c; }
                break;
            }
        }
    }
}
