using Runnel.Engine;
using Runnel.Game.Composition;

namespace Runnel.Game.Autoplay;

/// <summary>
/// Plays the composed game as a player does, one frame at a time and with the game's own input only: it presses
/// Play on the main menu, the tap key on the planned frames of the run, each lesson panel a fixed time after it
/// opens, the win panel's restart, and the button that closes a notice or dialog put up over the screen. The
/// headless bot and the window drive the same pilot frame for frame, so taps planned headless land on the same
/// frames in the window.
/// </summary>
public sealed class AutoPilot
{
    /// <summary>How long a lesson panel stays up before the pilot taps it: past the panel's quarter second of deafness.</summary>
    public const float LessonPressSeconds = 0.3f;
    /// <summary>How long the pilot looks at the win panel's finished tally before it presses restart.</summary>
    public const float RestartPressSeconds = 1f;

    readonly Scene _scene;
    readonly GameSceneParts _parts;
    readonly int _lessonPressFrames, _restartPressFrames;
    IReadOnlyList<int> _taps = [];
    int _nextTap;
    int _frame;
    int _runStart = -1;
    int _levelAtStart;
    bool _keyDown, _pointerDown;
    Vector2 _pointerAt;
    GameObject? _panel;
    int _panelSince;
    int _restartSince = -1;

    public AutoPilot(Scene scene, GameSceneParts parts, float frameTime)
    {
        _scene = scene;
        _parts = parts;
        _lessonPressFrames = (int)MathF.Ceiling(LessonPressSeconds / frameTime);
        _restartPressFrames = (int)MathF.Ceiling(RestartPressSeconds / frameTime);
    }

    /// <summary>The pilot waits on the main menu instead of pressing Play (while the next run's taps are planned).</summary>
    public bool holdAtMenu { get; set; }

    /// <summary>A run is under way: Play was pressed and the character has started.</summary>
    public bool running => _runStart >= 0;

    /// <summary>
    /// Frames of the run the pilot has driven (the frame the character came alive is run frame 0, and once the
    /// frames driven have run, this is how many frames the run took); -1 outside a run.
    /// </summary>
    public int runFrame => _runStart < 0 ? -1 : _frame - _runStart;

    /// <summary>The run reached the goal: the progress moved on.</summary>
    public bool won => running && _parts.dataControl.getMainData().currentLevel != _levelAtStart;

    /// <summary>The run ended in a death.</summary>
    public bool lost => running && _parts.deadPlayer.gameObject.activeSelf;

    /// <summary>The main menu is up and the fade has cleared: a player can press play.</summary>
    public bool onMainMenu => _parts.ui.panelMainMenu.activeInHierarchy && !_parts.ui.panelFade.activeInHierarchy;

    /// <summary>Sets the taps (run frames, ascending) of the next run.</summary>
    public void Plan(IReadOnlyList<int> taps)
    {
        _taps = taps;
        _nextTap = 0;
    }

    /// <summary>Ends the pilot's idea of the current run (its outcome has been read); the next Play starts a new one.</summary>
    public void EndRun() => _runStart = -1;

    /// <summary>
    /// Lifts the key or the pointer the pilot holds down and forgets the run, the taps and the panels it was timing:
    /// the game is being set up again from the start of an attempt, as if the pilot had just come to it.
    /// </summary>
    public void Reset()
    {
        var input = _scene.input;
        if (_keyDown) { input.ReportKey(Key.A, false); _keyDown = false; }
        if (_pointerDown) { input.ReportPointer(0, false, _pointerAt); _pointerDown = false; }
        _taps = [];
        _nextTap = 0;
        _runStart = -1;
        _playPressedAt = -1;
        _restartSince = -1;
        _panel = null;
        _dialog = null;
        holdAtMenu = false;
    }

    /// <summary>Reports this frame's input to the scene; call it once before each frame runs.</summary>
    public void BeforeFrame()
    {
        var input = _scene.input;
        // A press lasts one frame, as a quick tap does.
        if (_keyDown) { input.ReportKey(Key.A, false); _keyDown = false; }
        if (_pointerDown) { input.ReportPointer(0, false, _pointerAt); _pointerDown = false; }

        var ui = _parts.ui;
        // A notice or a question over the screen is answered first, as a player would, and nothing under it is pressed.
        var dialog = OpenDialogButton();
        PressDialog(dialog);
        if (!running && dialog == null)
        {
            if (_playPressedAt >= 0 && _parts.player.isAlive)
            {
                _runStart = _frame;
                _levelAtStart = _parts.dataControl.getMainData().currentLevel;
                _playPressedAt = -1;
            }
            // A press the menu did not take (it was still settling) is made again.
            else if (onMainMenu && !holdAtMenu && (_playPressedAt < 0 || _frame - _playPressedAt > PlayRetryFrames))
            {
                TapOn(_parts.ui.panelMainMenu.transform.Find("Play")?.gameObject
                    ?? throw new InvalidOperationException("the main menu has no Play button"));
                _playPressedAt = _frame;
            }
        }
        if (running)
        {
            int f = runFrame;
            while (_nextTap < _taps.Count && _taps[_nextTap] < f) _nextTap++;
            if (_nextTap < _taps.Count && _taps[_nextTap] == f)
            {
                input.ReportKey(Key.A, true);
                _keyDown = true;
            }
            PressLessonPanel(ui.panelTutorial.activeInHierarchy ? ui.panelTutorial
                : ui.panelTutorialB.activeInHierarchy ? ui.panelTutorialB : null);
        }
        if (ui.btnRestart.activeInHierarchy)
        {
            if (_restartSince < 0) _restartSince = _frame;
            else if (_frame - _restartSince == _restartPressFrames) TapOn(ui.btnRestart);
        }
        else _restartSince = -1;
        _frame++;
    }

    /// <summary>The frame Play was pressed on while the run has not started yet; -1 when it was not.</summary>
    int _playPressedAt = -1;
    const int PlayRetryFrames = 30;

    GameObject? _dialog;
    int _dialogSince;

    /// <summary>
    /// The button that closes the dialog on top, or null when none is up: the notice's OK (a damaged or unopenable
    /// save, progress that could not be saved), the message's close (it asks to buy), the quit question's stay.
    /// </summary>
    GameObject? OpenDialogButton()
    {
        var ui = _parts.ui;
        if (ui.panelNotice.activeInHierarchy) return ui.panelNotice.transform.Find("Box/OK")?.gameObject;
        if (ui.panelQuitConfirm.activeInHierarchy) return ui.panelQuitConfirm.transform.Find("Box/Stay")?.gameObject;
        if (ui.messageObj.activeInHierarchy) return ui.messageObj.transform.Find("Box/Close")?.gameObject;
        return null;
    }

    /// <summary>Taps the dialog's button once it has been up as long as a lesson panel is, and again if it stays.</summary>
    void PressDialog(GameObject? button)
    {
        if (button != _dialog)
        {
            _dialog = button;
            _dialogSince = _frame;
        }
        int up = _frame - _dialogSince - _lessonPressFrames;
        if (button != null && up >= 0 && up % PlayRetryFrames == 0) TapOn(button);
    }

    void PressLessonPanel(GameObject? panel)
    {
        if (panel != _panel)
        {
            _panel = panel;
            _panelSince = _frame;
        }
        if (panel != null && _frame - _panelSince == _lessonPressFrames) TapOn(panel);
    }

    void TapOn(GameObject element)
    {
        var rect = element.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"'{element.name}' is not an interface element");
        _pointerAt = _scene.ui.CanvasToScreen(rect.worldRect.center);
        _scene.input.ReportPointer(0, true, _pointerAt);
        _pointerDown = true;
    }
}
