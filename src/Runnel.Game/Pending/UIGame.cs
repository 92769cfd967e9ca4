// Pending: stands in until the real class is merged.
namespace Runnel.Game;

public partial class UIGame
{
    public void LoadUIElements() { }
}
