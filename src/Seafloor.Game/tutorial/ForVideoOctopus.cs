/*
 * C starts a routine that swaps mainCam for octopusCam for changeCamTimer seconds and swaps back,
 * and camChanged ignores further presses meanwhile.
 */
using Seafloor.Engine;
using Seafloor.Engine.Input;

namespace Seafloor.Game.Tutorial;

/// <summary>A keyboard switch for filming: C cuts to the octopus and its sign, V hides the sign.</summary>
public sealed class ForVideoOctopus : Component
{
    public float changeCamTimer = 2f;
    public SceneObject? mainCam;
    public SceneObject? octopusCam;
    public bool camChanged;
    public SceneObject? octopusHelpMeText;

    protected override void OnFrame()
    {
        var input = Input;
        if (input.GetKeyDown(KeyCode.C) && !camChanged) StartRoutine(ChangeOctoCamera());
        // Independent of the routine, so V also works during the shot.
        if (input.GetKeyDown(KeyCode.V) && octopusHelpMeText != null && octopusHelpMeText.activeSelf)
            octopusHelpMeText.SetActive(false);
    }

    private IEnumerator<Wait?> ChangeOctoCamera()
    {
        camChanged = true;
        mainCam?.SetActive(false);
        octopusCam?.SetActive(true);
        // The routine does not hide the sign again: it stays on after the cut back until V is
        // pressed.
        octopusHelpMeText?.SetActive(true);
        yield return Wait.Seconds(changeCamTimer);
        mainCam?.SetActive(true);
        octopusCam?.SetActive(false);
        camChanged = false;
    }
}
