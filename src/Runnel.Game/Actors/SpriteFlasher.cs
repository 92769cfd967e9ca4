using System.Collections;
using Runnel.Engine;

namespace Runnel.Game;

/// <summary>Flashes one sprite: its colour jumps to the flash colour and fades back to normal.</summary>
public class SpriteFlasher : Behaviour
{
    public Color flashColor;
    public float flashDuration;

    Material mat = null!;
    RoutineHandle _flash;
    // The flash routine is one object, started afresh by each flash: a new one at every stomp would be garbage. A
    // copy of this flasher starts with the original's (fields are copied), so it makes its own on its first flash.
    FlashRoutine? _routine;

    protected override void Awake() => mat = GetComponent<SpriteRenderer>()!.material;

    protected override void Start() => mat.SetColor(Material.FlashColorID, flashColor);

    /// <summary>Starts the flash again from full, stopping one still running.</summary>
    public void Flash()
    {
        _flash.Stop();
        if (_routine?.flasher != this) _routine = new FlashRoutine(this);
        _flash = StartRoutine(_routine.FromFull());
    }

    public void SetFlashAmount(float flashAmount) => mat.SetFloat(Material.FlashAmountID, flashAmount);

    /// <summary>
    /// The flash fading out: each step adds the frame's time and sets the amount down from full, a step a frame; once
    /// the duration has passed it clears the flash and ends.
    /// </summary>
    sealed class FlashRoutine(SpriteFlasher flasher) : IEnumerator
    {
        public readonly SpriteFlasher flasher = flasher;
        float _t;
        bool _ended;

        public FlashRoutine FromFull()
        {
            _t = 0f;
            _ended = false;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (_ended) return false;
            if (_t < flasher.flashDuration)
            {
                _t += flasher.Time.deltaTime;
                flasher.SetFlashAmount(1f - _t / flasher.flashDuration);
                return true;
            }
            flasher.SetFlashAmount(0f);
            _ended = true;
            return false;
        }

        public void Reset() => FromFull();
    }
}
