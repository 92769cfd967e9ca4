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

    public void ResetTutorial()
    {
        tutorialPhase = 0;
        foreach (var zone in tutorialColliders) zone.SetActive(false);
        jump.SetActive(false);
        bounce.SetActive(false);
        if (!PlayerPrefs.HasKey("Tutorial") || PlayerPrefs.GetInt("Tutorial") <= 0)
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
                PlayerPrefs.SetInt("Tutorial", 1);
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
