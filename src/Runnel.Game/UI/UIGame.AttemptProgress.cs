using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// The death screen's moment of how far the attempt got: the share of the level reached and the best share of any
/// attempt at it so far, as numbers and two bars, shown while the game waits to reset.
/// </summary>
public partial class UIGame
{
    public Text txtReached = null!;
    public Text txtBestReached = null!;
    public Image reachedBar = null!;
    public Image bestReachedBar = null!;

    public const string ReachedPrefix = "Reached ";
    public const string BestPrefix = "Best ";

    /// <summary>Notes the attempt's reach in the level's record and shows it with the best so far.</summary>
    void ShowAttemptProgress()
    {
        float end = SceneControl.instance.ctrlLevObj.levelEndPos;
        float x = SceneControl.instance.ctrlPlayer.transform.position.X;
        float share = end > 0f ? Math.Clamp(x / end, 0f, 1f) : 0f;
        float best = LevelRecords.instance.RecordReach(playedLevel, share);
        // Whole percents cut down, so a death a step before the flag never reads 100%.
        SetPercentText(txtReached, ReachedPrefix, (int)MathF.Floor(share * 100f));
        SetPercentText(txtBestReached, BestPrefix, (int)MathF.Floor(best * 100f));
        reachedBar.fillAmount = share;
        bestReachedBar.fillAmount = best;
        death.Show();
    }
}
