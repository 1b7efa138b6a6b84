using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Physics;
using Seafloor.Game.Core;

namespace Seafloor.Game.Toolkit;

/// <summary>While a "Candy" collider stays inside, hits the cell it touches and its neighbours with a falloff.</summary>
public sealed class CandyMachine : Component
{
    public const int EmptySlot = 555;
    private const string CandyTag = "Candy";

    public float hitAmount;
    public CandyMaker? myCandyMaker;
    public List<ColliderHandler> allColliders = new();
    public int PreviousAndNextAmount = 2;
    public int[] totalSlots = Array.Empty<int>();
    public int totalBlock;

    protected override void OnStart()
    {
        if (PreviousAndNextAmount < 0) PreviousAndNextAmount = 0;
        totalBlock = 2 * PreviousAndNextAmount + 1;
        totalSlots = new int[totalBlock];
    }

    protected override void OnTriggerStaying(Collider other)
    {
        if (!other.CompareTag(CandyTag)) return;
        var handler = other.sceneObject.GetComponent<ColliderHandler>();
        if (handler == null) return;
        Hit(handler.MainIndex);
    }

    /// <summary>The touched cell m takes the full hit; a neighbour k slots away takes hitAmount ÷ (k + 1), on both sides.</summary>
    internal void Hit(int m)
    {
        int p = PreviousAndNextAmount;
        int cells = allColliders.Count;
        if ((uint)m >= (uint)cells || totalSlots.Length != 2 * p + 1) return;
        totalSlots[p] = m;
        for (int j = 1; j <= p; j++)
        {
            totalSlots[p - j] = m - j < 0 ? EmptySlot : m - j;
            totalSlots[p + j] = m + j >= cells ? EmptySlot : m + j;
        }
        for (int k = 0; k < totalSlots.Length; k++)
        {
            int c = totalSlots[k];
            if (c == EmptySlot) continue;
            // mirrors the left falloff (p + 1 - k) on the right, which keeps the first right slot at 2
            int d = Math.Abs(k - p) + 1;
            float h = hitAmount / d;
            var cell = allColliders[c];
            cell.onHitCotton(h);
            if (myCandyMaker == null) continue;
            var shapes = cell.knownIndex;
            for (int i = 0; i < shapes.Length; i++) myCandyMaker.HitOnBlend(shapes[i], h);
        }
    }
}

/// <summary>One cell of the candy mass: its index, its blend shapes and its box collider.</summary>
public sealed class ColliderHandler : Component
{
    public int MainIndex;
    public int[] knownIndex = Array.Empty<int>();
    public BoxCollider? myCollider;

    public void onHitCotton(float hitAmount)
    {
        if (myCollider == null) return;
        var size = myCollider.size;
        if (size.X + hitAmount < 0.5f) myCollider.size = new Vector3(size.X + hitAmount, size.Y, size.Z);
    }
}

/// <summary>The deformed candy mesh.</summary>
public sealed class CandyMaker : Component
{
    public SkinnedMesh? myCandyMesh;
    public float colliderWidth = 0.02f;

    public void HitOnBlend(int index, float hitAmount)
    {
        if (myCandyMesh == null) return;
        float w = myCandyMesh.GetBlendShapeWeight(index) + hitAmount * -100f / colliderWidth;
        // a zero width gives no finite weight; keep the old one
        if (!float.IsFinite(w) || w < -35f) return;
        myCandyMesh.SetBlendShapeWeight(index, w);
    }
}

/// <summary>Draws the particles of an effect toward the nearest active target while playing.</summary>
public sealed class ParticleManipulator : Component
{
    public List<Transform> Target = new();
    public ParticleEffect? myParticles;
    public ParticleEffect? myCottonCloud;
    public Particle[] allBufferParticles = Array.Empty<Particle>();
    public Transform? nearestTarget;

    protected override void OnStart()
    {
        nearestTarget = Extensions.GetClosestActiveDoll(Target, transform);
        if (myParticles != null) allBufferParticles = new Particle[Math.Max(0, myParticles.maxParticles)];
    }

    protected override void OnFrame()
    {
        // with no target the stream is left to its own motion
        if (!UiManager.IsPlaying || myParticles == null || nearestTarget == null) return;
        if (allBufferParticles.Length < myParticles.maxParticles) allBufferParticles = new Particle[myParticles.maxParticles];
        int count = myParticles.GetParticles(allBufferParticles);
        var target = nearestTarget.position;
        for (int i = 0; i < count; i++)
        {
            ref var particle = ref allBufferParticles[i];
            float age = particle.startLifetime - particle.remainingLifetime;
            var v = target - particle.position;
            float len = v.Length();
            var dir = len > 0.00001f ? v / len : Vector3.Zero;
            particle.velocity = dir * age * len * 10f;
        }
        myParticles.SetParticles(allBufferParticles, count);
    }

    public void StartFindingNewTargets() => StartRoutine(FindNewTargets());

    // one routine looping every 0.2 s rather than a fresh routine each round
    private IEnumerator<Wait?> FindNewTargets()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            nearestTarget = Extensions.GetClosestActiveDoll(Target, transform);
            yield return Wait.Seconds(0.2f);
            if (!UiManager.IsPlaying) yield break;
        }
    }

    public void ParticleEnableStatus(bool state)
    {
        myCottonCloud?.sceneObject.SetActive(state);
        if (myParticles == null) return;
        if (state) myParticles.Play();
        else myParticles.Stop();
    }
}
