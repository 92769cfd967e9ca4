// Pending: stands in until the real class is merged.
namespace Runnel.Game;

public partial class UIGame
{
    public void ButtonSelectChar(int _char) { }
    public void CloseCharacterSelect() { }
    public void CloseMessage() { }
    public void CloseOptions() { }
    public void LoadUIElements() { }
    public void OpenCharacterSelect() { }
    public void OpenOptions() { }
    public void PurchaseToUnlockConfirm() { }
    public void SwitchSound() { }
}
