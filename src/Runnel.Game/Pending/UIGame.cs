// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public partial class UIGame : Behaviour
{
    /// <summary>
    /// One static shared by all threads, unlike DataControl.instance, which is kept per thread;
    /// null until something assigns it.
    /// </summary>
    public static UIGame instance = null!;
    public GameObject panelMainMenu = null!;
    public GameObject panelCharSelect = null!;
    public GameObject charSelectHighlight = null!;
    public Text txtWinTotalCoin = null!;
    public Text txtSoundSetting = null!;
    /// <summary>
    /// Starts empty rather than null, as the other arrays here do, so a loop over its length runs
    /// zero times before assignment, while indexing throws.
    /// </summary>
    public Button[] btnCharacterSelect = [];
    public Sprite[] characterSprites = [];
    public Text[] charCost = [];
    public int rewardedAdInt;
    public string rewardedAdString = "";
    public int startCoinCount;
    public GameObject charNotice = null!;
    public GameObject optionsMenu = null!;
    public Image soundOnOff = null!;
    public Sprite[] soundOnOffSprites = [];
    public Text messageTxt = null!;
    public GameObject messageObj = null!;
    public GameObject messageConfirmObj = null!;

    public void UpdateCoins() { }
    public void ResetGame() { }
}
