namespace Seafloor.Engine.Animation;

/// <summary>A mesh with blend-shape weights 0..100 that the renderer reads (the dome rings grow through shape 0).</summary>
public sealed class SkinnedMesh : Component
{
    private float[] _weights = new float[1];
    public int blendShapeCount { get => _weights.Length; set => Array.Resize(ref _weights, Math.Max(0, value)); }

    public float GetBlendShapeWeight(int index) => index >= 0 && index < _weights.Length ? _weights[index] : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index >= 0 && index < _weights.Length) _weights[index] = weight;
    }
}
