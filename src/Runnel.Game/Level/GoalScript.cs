using Runnel.Engine;

namespace Runnel.Game;

/// <summary>Sits on the goal flag; the end of the flag's drop in the win animation completes the won attempt.</summary>
public class GoalScript : Behaviour
{
    /// <summary>Called by the event at the end of the flag's drop: win panel, win sound and confetti.</summary>
    public void EndFlagDrop()
    {
        SceneControl.instance?.EndLevelWin();
    }
}
