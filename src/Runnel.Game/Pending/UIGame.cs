// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public partial class UIGame : Behaviour
{
    public static UIGame instance = null!;

    public void AdCoinInLevel() { }
    public void EnemyKilled() { }
    public Animator UIAnim = null!;
    public GameObject panelMainMenu = null!;
    public GameObject panelGame = null!;
    public GameObject panelWin = null!;
    public GameObject panelDie = null!;
    public GameObject panelFade = null!;
    public GameObject panelCharSelect = null!;
    public GameObject panelTutorial = null!;
    public GameObject panelTutorialB = null!;
    public GameObject charSelectHighlight = null!;
    public RectTransform progressMeter = null!;
    public Text startLevel = null!;
    public Text endLevel = null!;
    public Text txtCoins = null!;
    public Text txtWinLevelCoin = null!;
    public Text txtWinTotalCoin = null!;
    public Text txtMainTotalCoin = null!;
    public Text txtEnemyTxt = null!;
    public Text txtSoundSetting = null!;
    public Text txtTutorial = null!;
    public Text txtCurrentLevelMain = null!;
    public Button[] btnCharacterSelect = [];
    public Sprite[] characterSprites = [];
    public Text[] charCost = [];
    public GameObject btnRestart = null!;
    public GameObject charNotice = null!;
    public RectTransform cornMask = null!;
    public RectTransform corn = null!;
    public GameObject optionsMenu = null!;
    public Image soundOnOff = null!;
    public Sprite[] soundOnOffSprites = [];
    public Tutorial tootor = null!;
    public Image unlockedChar = null!;
    public Text messageTxt = null!;
    public GameObject messageObj = null!;
    public GameObject messageConfirmObj = null!;
    public void StartGame() { }
    public void ResetGame() { }
    public void FadeOutComplete() { }
    public void FadeInComplete() { }
    public void WinPanelEntryFinished() { }
    public void OpenCharacterSelect() { }
    public void CloseCharacterSelect() { }
    public void ButtonSelectChar(int _char) { }
    public void PurchaseToUnlockConfirm() { }
    public void CloseMessage() { }
    public void CloseTutorial() { }
    public void CloseEnemyTutorial() { }
    public void ResetTutorial() { }
    public void OpenOptions() { }
    public void CloseOptions() { }
    public void SwitchSound() { }
}
