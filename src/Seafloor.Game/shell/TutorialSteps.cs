using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.UI;

namespace Seafloor.Game.Shell;

/// <summary>One step of the step tutorial.</summary>
public sealed class CurrentSt
{
    public readonly SceneEvent stepStart = new();
    public readonly SceneEvent stepFinish = new();
}

/// <summary>
/// The first level's step tutorial: each step starts only after the one before it finished; finished steps are
/// stored. A tutorial left unfinished starts over the next time it is shown; a finished one stays finished.
/// </summary>
public sealed class TutorialSteps : Component
{
    public List<CurrentSt> allEvents = new();
    public Text? tutorialTxtDisplay;
    public LegacyAnimation? txtAnimation;
    private int currentStep;
    public const string StepNumberString = "StepNumber";

    private bool StepCompleted
    {
        get => Host.Save.GetInt(StepNumberString + currentStep.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) == 1;
        set => Host.Save.SetInt(StepNumberString + currentStep.ToString(System.Globalization.CultureInfo.InvariantCulture), value ? 1 : 0);
    }

    private bool TutorialCompleted => AllStepsComplete();

    protected override void OnEnable()
    {
        if (TutorialCompleted) return;
        for (int i = 0; i < allEvents.Count; i++)
        {
            currentStep = i;
            StepCompleted = false;
        }
    }

    public void CallCurrentStepStart(int stepNumber)
    {
        if (!MayRun(stepNumber)) return;
        allEvents[currentStep].stepStart.Invoke();
    }

    public void CallCurrentStepFinish(int stepNumber)
    {
        if (!MayRun(stepNumber)) return;
        int step = currentStep;
        allEvents[step].stepFinish.Invoke();
        // a listener may have moved currentStep by asking about another step
        currentStep = step;
        StepCompleted = true;
    }

    // The shared gate of start and finish; on true, currentStep is the first unfinished step.
    private bool MayRun(int n)
    {
        // an index outside the list would otherwise fall through to the first unfinished step
        if (n < 0 || n >= allEvents.Count) return false;
        if (n > 0)
        {
            currentStep = n - 1;
            if (!StepCompleted) return false;
        }
        currentStep = n;
        if (StepCompleted) return false;
        var level = LevelManager.Instance?.ThisLevel;
        if (level == null || !level.includesTutorial) return false;
        if (LevelManager.LevelDisplay > 1) return false;
        return !AllStepsComplete();
    }

    public void AddMethodCallsToStepStart(int stepIndex, Action methodAction) => allEvents[stepIndex].stepStart.AddListener(methodAction);

    public void AddMethodCallsToStepFinish(int stepIndex, Action methodAction) => allEvents[stepIndex].stepFinish.AddListener(methodAction);

    public void DisplayTxtMessage(string currentString)
    {
        if (tutorialTxtDisplay != null) tutorialTxtDisplay.text = currentString;
        txtAnimation?.Play();
    }

    private bool AllStepsComplete()
    {
        for (int i = 0; i < allEvents.Count; i++)
        {
            currentStep = i;
            if (!StepCompleted) return false;
        }
        return true;
    }
}
