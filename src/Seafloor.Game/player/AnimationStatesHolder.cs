/*
 * Turns requests for idle, run, cut, carry, win, lose or die into a number written to the
 * animator's State parameter. Idle, run and idle-cut have variants: the setter draws one at random
 * when curStateNo is outside that family, then leaves it alone. Repeated calls are therefore
 * harmless, and FirstPersonController makes them every frame.
 */
using Seafloor.Engine;
using Seafloor.Engine.Animation;

namespace Seafloor.Game.Player;

/// <summary>State numbers of the diver's animation controller.</summary>
public sealed class AnimatorStateIndex
{
    public int idleState, idleState2, idleState3;
    public int runState, runState2, runState3;
    public int idleCut, idleCut2, runNCut;
    public int idleCarry, RunNCarry;
    public int happyState, sadState, dieState;
}

/// <summary>Switches the diver's animation state; a variant is drawn once on entering a family of states.</summary>
public sealed class AnimationStatesHolder : Component
{
    public AnimatorStateIndex AnimationStates = new();
    public AnimationController? MainAnimator;
    public const string State = "State";
    public int curStateNo = -1;

    public void SetAnimation(int index)
    {
        // Returning before curStateNo is written means the state does not count as entered, so a
        // later call tries again.
        if (MainAnimator == null) return;
        MainAnimator.SetInteger(State, index);
        curStateNo = index;
    }

    public void SetIdleAnimation()
    {
        var s = AnimationStates;
        // Without this test a caller running every frame would redraw the variant each time. It
        // needs numbers that no other family shares.
        if (curStateNo == s.idleState || curStateNo == s.idleState2 || curStateNo == s.idleState3) return;
        int r = Rng.Range(0, 9);
        // A draw of 0 to 2 gives idleState, 7 or more idleState2, and 3 to 6, say 5, idleState3.
        SetAnimation(r <= 2 ? s.idleState : r >= 7 ? s.idleState2 : s.idleState3);
    }

    public void SetRunAnimation()
    {
        var s = AnimationStates;
        if (curStateNo == s.runState || curStateNo == s.runState2 || curStateNo == s.runState3) return;
        int r = Rng.Range(0, 9);
        SetAnimation(r <= 2 ? s.runState : r >= 7 ? s.runState2 : s.runState3);
    }

    public void SetIdleCutAnimation()
    {
        var s = AnimationStates;
        if (curStateNo == s.idleCut || curStateNo == s.idleCut2) return;
        int r = Rng.Range(0, 6);
        SetAnimation(r > 2 ? s.idleCut2 : s.idleCut);
    }

    public void SetRunCutAnimation() => SetAnimation(AnimationStates.runNCut);
    public void SetRunCarryAnimation() => SetAnimation(AnimationStates.RunNCarry);
    public void SetIdleCarryAnimation() => SetAnimation(AnimationStates.idleCarry);
    public void SetDieAnimation() => SetAnimation(AnimationStates.dieState);
    public void SetWinAnimation() => SetAnimation(AnimationStates.happyState);
    public void SetLoseAnimation() => SetAnimation(AnimationStates.sadState);
}
