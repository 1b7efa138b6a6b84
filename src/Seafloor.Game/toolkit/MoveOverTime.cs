/*
 * Builds routines that slide a transform, or the number in a label, from its starting value to an
 * end value at constant speed. Calling a method only creates the iterator; whoever steps it drives
 * the motion, one write per step, until the end value is set and the routine finishes. The
 * routines share one loop shape, with Fraction for progress and FrameTime for the clock, and keep
 * their state in locals, so several can run side by side.
 */
using System.Globalization;
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.UI;

namespace Seafloor.Game.Toolkit;

/// <summary>Hands out routines that move a transform or count a label linearly over a number of seconds.</summary>
public sealed class MoveOverTime : Component
{
    /// <summary>
    /// The component created last takes this over; removing an older one leaves the newer reference
    /// in place.
    /// </summary>
    public static MoveOverTime? instance;

    protected override void OnCreate() => instance = this;

    protected override void OnRemove()
    {
        if (instance == this) instance = null;
    }

    public IEnumerator<Wait?> MoveOverSecondsGlobal(Transform myObj, Vector3 end, float seconds)
    {
        // Read at the first step, not at the call, so the slide starts from wherever the object is
        // by then.
        var start = myObj.position;
        float elapsed = 0f;
        while (true)
        {
            // The negated test makes zero, negative or NaN seconds jump straight to the end,
            // before Fraction could divide by them. With seconds 1 and frames of 0.25, the writes
            // are 0, 0.25, 0.5 and 0.75 of the way, then exactly end.
            if (!(elapsed < seconds))
            {
                myObj.position = end;
                yield break;
            }
            myObj.position = start + (end - start) * Fraction(elapsed, seconds);
            elapsed += FrameTime();
            yield return Wait.EndOfFrame;
        }
    }

    public IEnumerator<Wait?> MoveOverSecondsLocal(Transform myObj, Vector3 end, float seconds)
    {
        var start = myObj.localPosition;
        float elapsed = 0f;
        while (true)
        {
            if (!(elapsed < seconds))
            {
                myObj.localPosition = end;
                yield break;
            }
            myObj.localPosition = start + (end - start) * Fraction(elapsed, seconds);
            elapsed += FrameTime();
            yield return Wait.EndOfFrame;
        }
    }

    public IEnumerator<Wait?> MoveOverSecondsText(Text myTxt, float current, float end, float seconds)
    {
        float start = current;
        float elapsed = 0f;
        while (true)
        {
            if (!(elapsed < seconds))
            {
                myTxt.text = end.ToString(CultureInfo.InvariantCulture);
                yield break;
            }
            float t = Fraction(elapsed, seconds);
            myTxt.text = (start + t * (end - start)).ToString(CultureInfo.InvariantCulture);
            elapsed += FrameTime();
            yield return Wait.EndOfFrame;
        }
    }

    private static float Fraction(float elapsed, float seconds)
    {
        float t = elapsed / seconds;
        return t < 0f ? 0f : t > 1f ? 1f : t;
    }

    // the routine may run on another component, so take the time of whichever host is stepping it
    private static float FrameTime() => GameHost.Current.Time.deltaTime;
}
