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

    protected override void Awake() => mat = GetComponent<SpriteRenderer>()!.material;

    protected override void Start() => mat.SetColor(Material.FlashColorID, flashColor);

    /// <summary>Starts the flash again from full, stopping one still running.</summary>
    public void Flash()
    {
        _flash.Stop();
        _flash = StartRoutine(FlashRoutine());
    }

    public void SetFlashAmount(float flashAmount) => mat.SetFloat(Material.FlashAmountID, flashAmount);

    IEnumerator FlashRoutine()
    {
        float t = 0f;
        while (t < flashDuration)
        {
            t += Time.deltaTime;
            SetFlashAmount(1f - t / flashDuration);
            yield return null;
        }
        SetFlashAmount(0f);
    }
}
