using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.UI;

namespace Seafloor.Game.Core;

/// <summary>Score operations, the delayed action and small helpers the screens use.</summary>
public static class Extensions
{
    public static void ScoreAdder(int valueToAdd)
    {
        // saturates: a sale on a huge total must not wrap it round to a debt
        UiManager.TotalCoins = Saturate((long)UiManager.TotalCoins + valueToAdd);
        UiManager.Instance?.UpdateCoinsUi();
    }

    /// <summary>No lower bound: callers check the total first.</summary>
    public static void ScoreReducer(int valueToAdd)
    {
        UiManager.TotalCoins = Saturate((long)UiManager.TotalCoins - valueToAdd);
        UiManager.Instance?.UpdateCoinsUi();
    }

    private static int Saturate(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;

    public static int ScoreAdd(float multiplier)
    {
        var rng = GameHost.Current.Rng;
        int a = rng.Range(2, 4);
        int b = rng.Range(100, 150);
        float c = a * multiplier + b;
        int r = Engine.Maths.MathX.ToInt(MathF.Round(c, MidpointRounding.ToEven));
        int value = r + rng.Range(30, 50);
        ScoreAdder(value);
        return value;
    }

    public static void GetHighScore(SceneObject highScoreObj, bool isGameOver)
    {
        var save = GameSave.Store;
        int total = UiManager.TotalCoins;
        if (total < save.GetInt("HighCoins", 0)) { highScoreObj.SetActive(false); return; }
        save.SetInt("HighCoins", total);
        highScoreObj.SetActive(!isGameOver);
    }

    /// <summary>Runs action after the next physics step plus delay seconds of scaled time, as a routine of owner.</summary>
    public static void Wait(Component owner, float delay, Action action) => owner.StartRoutine(ExecuteAction(delay, action));

    private static IEnumerator<Wait?> ExecuteAction(float delay, Action action)
    {
        yield return Engine.Wait.PhysicsStep;
        yield return Engine.Wait.Seconds(delay);
        action();
    }

    public static void ExtensionCall(Component owner, Action? action) => action?.Invoke();

    /// <summary>A random level index other than the stored one; with no other value in range, the range's minimum.</summary>
    public static int RandomNum(int min, int max)
    {
        int stored = GameSave.Store.GetInt("Level", 0);
        // a range without another value can never succeed: give its minimum instead of looping forever
        if (max - min <= 1) return min;
        var rng = GameHost.Current.Rng;
        while (true)
        {
            int r = rng.Range(min, max);
            if (r != stored) return r;
        }
    }

    public static void PlayRealAnim(List<LegacyAnimation> allAnim)
    {
        if (allAnim.Count == 0) return;
        GetAnimFromList(allAnim).Play();
    }

    public static void PlayRealAnim(List<LegacyAnimation> allAnim, Vector3 targetPos)
    {
        if (allAnim.Count == 0) return;
        var a = GetAnimFromList(allAnim);
        a.transform.position = targetPos;
        a.Play();
    }

    /// <summary>Plays a burst with its centre on a screen element: a screen burst is moved there on its canvas,
    /// a world one to the point planeDistance in front of the camera under it.</summary>
    public static void PlayRealAnim(List<LegacyAnimation> allAnim, UiRect at, float planeDistance, CameraBrain? camera)
    {
        if (allAnim.Count == 0) return;
        var a = GetAnimFromList(allAnim);
        var target = at.ScreenRect().center;
        var rect = a.sceneObject.GetComponent<UiRect>();
        if (rect != null)
        {
            UiRect.RectOf(a.sceneObject, a.Host.ScreenWidth, a.Host.ScreenHeight, out float scale);
            if (scale <= 0f) scale = 1f;
            rect.offset += (target - rect.ScreenRect().center) / scale;
        }
        else if (camera != null) a.transform.position = SetHandlePositionScreenSpace(at, planeDistance, camera) - Vector3.UnitZ;
        a.Play();
    }

    public static void PlayRealAnim(List<LegacyAnimation> allAnim, ref int score)
    {
        if (allAnim.Count == 0) return;
        var a = GetAnimFromList(allAnim);
        a.Play();
        ScoreAdder(15);
        if (a.transform.childCount > 0)
        {
            var label = a.transform.GetChild(0).sceneObject.GetComponent<Text>();
            if (label != null) label.text = "Head Hit!\n +15 Coins";
        }
    }

    /// <summary>The last animation that is not playing; the first when all play.</summary>
    public static LegacyAnimation GetAnimFromList(List<LegacyAnimation> anims)
    {
        for (int i = anims.Count - 1; i >= 0; i--)
            if (!anims[i].isPlaying) return anims[i];
        return anims[0];
    }

    public static ParticleEffect ReturnInActiveParticle(ParticleEffect[] particles)
    {
        for (int i = 0; i < particles.Length; i++)
            if (!particles[i].isPlaying) return particles[i];
        return particles[0];
    }

    public static void ListAdds<T>(ref List<T> list, T element)
    {
        if (!list.Contains(element)) list.Add(element);
    }

    public static void ListRemoves<T>(ref List<T> list, T element)
    {
        list.Remove(element);
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] is null) list.RemoveAt(i);
    }

    public static List<T> Shuffle<T>(List<T> list)
    {
        var rng = GameHost.Current.Rng;
        for (int i = 0; i < list.Count; i++)
        {
            int j = rng.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    /// <summary>The mouse position turned into a world point at planeDistance in front of the canvas camera.</summary>
    public static Vector3 SetHandlePositionScreenSpace(float planeDistance, CameraBrain canvasCamera)
    {
        var ray = canvasCamera.ScreenPointToRay(GameHost.Current.Input.mousePosition);
        return ray.origin + ray.direction * planeDistance;
    }

    public static Vector3 SetHandlePositionScreenSpace(UiRect screenPos, float planeDistance, CameraBrain canvasCamera)
    {
        var ray = canvasCamera.ScreenPointToRay(screenPos.ScreenRect().center);
        return ray.origin + ray.direction * planeDistance;
    }

    /// <summary>The rect of a UI element in screen pixels (its size scaled, placed by its pivot).</summary>
    public static RectF RectTransformToScreenSpace(UiRect transform) => transform.ScreenRect();

    /// <summary>The active transform nearest to fromThis; the first wins a tie; none if none is active.</summary>
    public static Transform? GetClosestActiveDoll(List<Transform> ddList, Transform fromThis) => Closest(ddList, fromThis.position, active: true);

    /// <summary>The nearest entry that is shown (active) or hidden (not active); removed objects count as neither.</summary>
    public static Transform? Closest(List<Transform> list, Vector3 from, bool active)
    {
        Transform? best = null;
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t == null || t.sceneObject.IsRemoved || t.sceneObject.ActiveInHierarchy != active) continue;
            float sq = Vector3.DistanceSquared(t.position, from);
            if (sq < bestSq) { bestSq = sq; best = t; }
        }
        return best;
    }
}
