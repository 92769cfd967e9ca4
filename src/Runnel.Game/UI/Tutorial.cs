using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// The three lessons of a first attempt, jump, bounce and enemy: a zone freezes the game and opens the lesson's
/// panel, and the tap that closes it performs the lesson's move and hands the matching control over.
/// </summary>
public class Tutorial : Behaviour
{
    /// <summary>The jump lesson's prompt.</summary>
    public GameObject jump = null!;
    /// <summary>The bounce lesson's prompt.</summary>
    public GameObject bounce = null!;
    /// <summary>The lesson zones, each with a <see cref="TutorialCollider"/>, met in the order jump, bounce, enemy.</summary>
    public GameObject[] tutorialColliders = [];
    /// <summary>The next lesson: 0 jump, 1 bounce, 2 enemy, 3 and on none left.</summary>
    public int tutorialPhase;

    /// <summary>The level the lessons are drawn into: the first.</summary>
    public const int tutorialLevel = 0;

    /// <summary>
    /// Whether an attempt at <paramref name="level"/> runs the lessons. Only the first level has them, and only for a
    /// player who has not met them: the "Tutorial" preference says so (1 done, 0 armed again by the options' reset).
    /// Without the preference (a first start, or preferences lost or reset after damage) the save decides: a save past
    /// the first level is a returning player, who keeps the controls.
    /// </summary>
    public static bool Due(Preferences prefs, int level)
    {
        if (level != tutorialLevel) return false;
        return !prefs.HasKey(PreferenceKeys.Tutorial) || prefs.GetInt(PreferenceKeys.Tutorial) <= 0;
    }

    /// <summary>Whether the attempt set up now runs the lessons.</summary>
    public static bool DueNow(Preferences prefs) => Due(prefs, DataControl.instance.getMainData().currentLevel);

    public void ResetTutorial()
    {
        tutorialPhase = 0;
        foreach (var zone in tutorialColliders) zone.SetActive(false);
        jump.SetActive(false);
        bounce.SetActive(false);
        if (DueNow(PlayerPrefs))
            foreach (var zone in tutorialColliders) zone.SetActive(true);
    }

    public void StartTutorialPhase()
    {
        switch (tutorialPhase)
        {
            case 0:
                Time.timeScale = 0f;
                UIGame.instance.ShowTutorial();
                jump.SetActive(true);
                break;
            case 1:
                Time.timeScale = 0f;
                UIGame.instance.ShowTutorial();
                bounce.SetActive(true);
                break;
            case 2:
                Time.timeScale = 0f;
                UIGame.instance.OpenEnemyTutorial();
                SceneControl.instance.DisableInput();
                tutorialPhase = 3;
                // From here on the tutorial counts as done, even if this attempt is lost.
                PlayerPrefs.SetInt(PreferenceKeys.Tutorial, 1);
                break;
        }
    }

    public void StepTutorial()
    {
        switch (tutorialPhase)
        {
            case 0:
                SceneControl.instance.ForceJump();
                SceneControl.instance.EnableInput();
                break;
            case 1:
                SceneControl.instance.EnableDive();
                SceneControl.instance.ForceBounce();
                break;
        }
        tutorialPhase += 1;
        jump.SetActive(false);
        bounce.SetActive(false);
        Time.timeScale = 1f;
    }
}
