using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// Hears the back key and the window's focus, also while the game is paused (its object runs then), and hands
/// them to the interface: the back key goes back or pauses, a lost focus pauses a run. A regained focus changes
/// nothing: the run waits for the player to resume it.
/// </summary>
public class PauseControl : Behaviour
{
    Action<bool>? _onFocus;

    protected override void OnEnable()
    {
        _onFocus ??= OnFocusChanged;
        Application.focusChanged += _onFocus;
    }

    protected override void OnDisable()
    {
        if (_onFocus != null) Application.focusChanged -= _onFocus;
    }

    void OnFocusChanged(bool focused)
    {
        if (!focused) UIGame.instance.PauseRun(atOnce: true);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Back)) UIGame.instance.Back();
    }
}
