using System.Collections;
using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// The main menu's corn meter: it fills with the points of each banked corn and stomped enemy, and a full meter
/// gives the next corn-priced character, or bonus corn once every one of them is owned.
/// </summary>
public partial class UIGame
{
    /// <summary>Points a full corn meter holds (a point for each banked corn and each stomped enemy).</summary>
    public int cornMeterPoints = 100;
    /// <summary>Corn a full meter banks once no corn-priced character is left to win.</summary>
    public int cornMeterBonus = 100;
    /// <summary>Points a second the meter fills by on the menu.</summary>
    public float cornMeterFillRate = 60f;
    /// <summary>Real seconds the meter stands full while its reward is shown.</summary>
    public float cornMeterFullPause = 1.4f;
    /// <summary>What the meter fills towards, under it: a character to win, or the bonus corn.</summary>
    public Text txtCornGoal = null!;
    public Sprite? cornBonusSprite;

    public const string CornGoalCharacterText = "Fill the cob for a free character";
    public const string CornGoalBonusPrefix = "Fill the cob for +";
    public const string CornGoalBonusSuffix = " corn";
    public const string CornWonCharacterText = "New character unlocked!";
    public const string CornWonBonusPrefix = "+";

    bool cornMeterStarted;
    RoutineHandle cornFill;

    /// <summary>
    /// With every menu: the meter shows what it showed last (at boot the saved progress, or nothing when a full
    /// meter waits in it), and once the menu has faded in it fills up to the saved progress.
    /// </summary>
    public void InitializeCornProgress()
    {
        cornFill.Stop();
        int saved = DataControl.instance.getMainData().progress;
        if (!cornMeterStarted)
        {
            cornMeterStarted = true;
            progressInt = saved < cornMeterPoints ? Math.Max(0, saved) : 0;
        }
        // A reset of the progress (starting over) empties the meter at once.
        if (progressInt > saved) progressInt = Math.Max(0, saved);
        var meter = cornMask.transform.parent;
        if (meter != null) meter.localScale = Vector3.One;
        ShowCornMeter();
        ShowCornGoal();
    }

    /// <summary>
    /// Moves the meter on by some points. At full the meter's points leave the saved progress and its reward is
    /// given (the next locked corn-priced character, or the bonus corn once all of them are owned), its presentation
    /// plays, and the meter starts again from empty.
    /// </summary>
    public void IncrementCornProgress(int pAmt) => AddCornPoints(pAmt, holdFull: false);

    /// <param name="holdFull">A meter that filled stays drawn full (while its reward is shown) until it is drawn again.</param>
    void AddCornPoints(int points, bool holdFull)
    {
        progressInt += points;
        bool filled = false;
        while (progressInt >= cornMeterPoints)
        {
            int won = DataControl.instance.FillCornMeter(cornMeterPoints, cornMeterBonus);
            progressInt -= cornMeterPoints;
            ShowCornReward(won);
            filled = true;
        }
        ShowCornMeter(full: filled && holdFull);
    }

    /// <summary>The meter filled up to the saved progress, a point at a time, standing still at each full meter.</summary>
    IEnumerator FillCornMeter()
    {
        float step = 0f;
        while (progressInt < DataControl.instance.getMainData().progress)
        {
            step += Time.unscaledDeltaTime * cornMeterFillRate;
            if (step < 1f)
            {
                yield return null;
                continue;
            }
            step -= 1f;
            if (progressInt + 1 >= cornMeterPoints)
            {
                AddCornPoints(1, holdFull: true);
                // The full meter and its reward stay in view a moment; then it starts again from what is left.
                yield return Wait.RealSeconds(cornMeterFullPause);
                ShowCornMeter();
                ShowCornGoal();
                step = 0f;
            }
            else IncrementCornProgress(1);
            yield return null;
        }
    }

    /// <summary>Play while the meter fills: whatever it still had to fill is filled, and its rewards given, at once.</summary>
    void FinishCornFill()
    {
        cornFill.Stop();
        int saved = DataControl.instance.getMainData().progress;
        if (saved > progressInt) IncrementCornProgress(saved - progressInt);
        ShowCornMeter();
        ShowCornGoal();
    }

    void ShowCornReward(int character)
    {
        if (character >= 0 && character < characterSprites.Length)
        {
            unlockedChar.sprite = characterSprites[character];
            txtCornGoal.text = CornWonCharacterText;
            // The new character waits in the grid: the characters button says so.
            charNotice.SetActive(true);
            RefreshCharacterSelectButtons();
        }
        else
        {
            if (cornBonusSprite != null) unlockedChar.sprite = cornBonusSprite;
            txtCornGoal.text = CornWonBonusPrefix + BonusText() + CornGoalBonusSuffix;
            UpdateCoins();
            startCoinCount = DataControl.instance.getMainData().coins;
            txtWinTotalCoin.SetNumber(startCoinCount);
        }
        UIAnim.Play("UICornProgress", 0, 0f);
        SoundManager.instance.PlayOneShot(Composition.SoundNames.WinSound);
    }

    string BonusText() => cornMeterBonus.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>What the meter fills towards: the next character's portrait at its end, or the corn.</summary>
    void ShowCornGoal()
    {
        int next = DataControl.instance.NextCornMeterReward();
        if (next >= 0 && next < characterSprites.Length)
        {
            unlockedChar.sprite = characterSprites[next];
            txtCornGoal.text = CornGoalCharacterText;
        }
        else
        {
            if (cornBonusSprite != null) unlockedChar.sprite = cornBonusSprite;
            txtCornGoal.text = CornGoalBonusPrefix + BonusText() + CornGoalBonusSuffix;
        }
        unlockedChar.gameObject.SetActive(true);
    }

    /// <summary>
    /// The meter at the shown points: the mask slides right over the picture while the picture is moved back by as
    /// much, so it stays still on screen and is revealed from the left.
    /// </summary>
    void ShowCornMeter(bool full = false)
    {
        float s = cornMask.rect.width;
        progessSize = s;
        float f = full ? 1f : Math.Clamp(progressInt / (float)cornMeterPoints, 0f, 1f);
        var anchored = cornMask.anchoredPosition;
        maskPos = new Vector3(s * f - s, anchored.Y, 0f);
        cornPos.X = s - s * f;
        cornMask.anchoredPosition = new Vector2(maskPos.X, maskPos.Y);
        corn.anchoredPosition = new Vector2(cornPos.X, cornPos.Y);
    }
}
